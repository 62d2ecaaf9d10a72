/*
 * Counts presses and clicks apart, so a press without a click shows up, and raises Clicked after
 * Clicks has grown, so listeners see the new count.
 */
using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Tests.Core;

/// <summary>Takes pointer hits and counts clicks.</summary>
public sealed class TapTarget : UiComponent, IPointerClickHandler, IPointerDownHandler
{
    public int Clicks;

    public int Downs;

    public UiEvent Clicked = new();

    public override bool RaycastTarget => true;

    public void OnPointerClick(PointerEventData e)
    {
        Clicks++;
        Clicked.Invoke();
    }

    public void OnPointerDown(PointerEventData e) => Downs++;
}
