using System.Numerics;
using Campus.Ui.Core;

namespace Campus.Ui.Input;

/// <summary>The state of one pointer gesture, handed to every handler it reaches.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this gesture.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Seconds on the host clock when the pointer went down.</summary>
    public double PressTime { get; internal set; }

    /// <summary>The node that the pointer went down on (the topmost hit).</summary>
    public UiNode? PressedNode { get; internal set; }

    public UiComponent? PressHandler { get; internal set; }

    public UiComponent? DragHandler { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the gesture turned into a drag: releasing will not click.</summary>
    public bool EligibleForClick { get; set; } = true;

    public float WheelDelta { get; internal set; }

    /// <summary>The node currently under the pointer.</summary>
    public UiNode? HoveredNode { get; internal set; }
}
