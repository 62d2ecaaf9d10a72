using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>Shows a lesson link button's address in <see cref="tooltip"/> while the pointer is over the button.</summary>
public sealed class LessonLinkView : UiComponent
{
    /// <summary>The address the button opens; the card filler sets it with the click action.</summary>
    public string address = "";

    public UiLabel? tooltip;

    [NoClone]
    private UiSelectable? _button;

    protected override void Start()
    {
        _button = Node.GetComponent<UiButton>();
        if (_button != null)
        {
            _button.HoverChanged += OnHoverChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (_button != null)
        {
            _button.HoverChanged -= OnHoverChanged;
        }
    }

    // The card is laid over with the tooltip only while the pointer rests on the button, so a card at rest does nothing per frame.
    private void OnHoverChanged(UiSelectable button)
    {
        if (tooltip == null)
        {
            return;
        }

        var hovered = button.IsHovered && address.Length > 0;
        if (hovered && tooltip.Text != address)
        {
            tooltip.Text = address;
        }

        if (tooltip.Node.ActiveSelf != hovered)
        {
            tooltip.Node.SetActive(hovered);
        }
    }
}
