/*
 * Counts drag starts and ends and sums the signed deltas, so movement there and back cancels out;
 * taking raycasts lets a pointer hit its node directly.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.Ui.Tests.Core;

/// <summary>Records the drags it receives.</summary>
public sealed class DragTarget : UiComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int Begins;

    public int Ends;

    public Vector2 Moved;

    public override bool RaycastTarget => true;

    public void OnBeginDrag(PointerEventData e) => Begins++;

    public void OnDrag(PointerEventData e) => Moved += e.Delta;

    public void OnEndDrag(PointerEventData e) => Ends++;
}
