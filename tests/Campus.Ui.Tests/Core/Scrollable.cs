/*
 * Sums wheel deltas with their sign, so scrolling back lowers Total again.
 */
using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Tests.Core;

/// <summary>Takes wheel input.</summary>
public sealed class Scrollable : UiComponent, IScrollHandler
{
    public float Total;

    public void OnScroll(PointerEventData e) => Total += e.WheelDelta;
}
