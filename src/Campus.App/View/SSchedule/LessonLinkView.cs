using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchedule;

/// <summary>Shows a lesson link button's address in <see cref="tooltip"/> while the pointer is over the button.</summary>
public sealed class LessonLinkView : UiComponent
{
    /// <summary>The address the button opens; the card filler sets it with the click action.</summary>
    public string address = "";

    public UiLabel? tooltip;

    protected override void Update(float deltaTime)
    {
        if (tooltip == null)
        {
            return;
        }

        var hovered = Node.GetComponent<UiButton>() is { IsHovered: true } && address.Length > 0;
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
