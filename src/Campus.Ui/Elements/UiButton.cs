using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Elements;

/// <summary>
/// Raises <see cref="OnClick"/> when a press is released on the same button (the event system checks
/// that nothing covers it and that the press did not become a drag) while it is interactable.
/// </summary>
public sealed class UiButton : UiSelectable, IPointerClickHandler
{
    /// <summary>The click listeners; a clone gets its own copy of them.</summary>
    public UiEvent OnClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData e) => Click();

    public override void Press() => Click();

    /// <summary>Clicks the button from code (Enter in a text input, a test): nothing when not interactable or hidden.</summary>
    public void Click()
    {
        if (Interactable && IsActive)
        {
            OnClick.Invoke();
        }
    }
}
