using System.Numerics;
using Campus.Ui.Core;

namespace Campus.Ui.Flows;

/// <summary>
/// Where a tap on a node lands and what it hits. <see cref="Problem"/> is null when the press reaches
/// the node; a hidden node is not pressed at all, a covered one is pressed where it lies, and whatever
/// covers it takes the press, as it would under a finger.
/// </summary>
public sealed record UiTapPlan(UiNode Target, Vector2 Point, UiNode? Hit, bool Hidden, string? Problem)
{
    public bool Reaches => Problem == null;
}
