using System.Numerics;

namespace Campus.Ui.Layout;

/// <summary>
/// The breakpoint between the portrait and the wide layout, and the canvas each gives the tree. A window
/// turns wide at <see cref="EnterWide"/> times as wide as tall and turns back only under
/// <see cref="LeaveWide"/>, so a resize that wavers around one ratio never flips the layout to and fro.
/// </summary>
public static class LayoutShapeRule
{
    /// <summary>Width over height at which a portrait window becomes wide.</summary>
    public const float EnterWide = 1.25f;

    /// <summary>Width over height under which a wide window becomes portrait again.</summary>
    public const float LeaveWide = 1.1f;

    /// <summary>The shape a window of <paramref name="window"/> pixels calls for, coming from <paramref name="current"/>.</summary>
    public static LayoutShape Next(LayoutShape current, Vector2 window)
    {
        if (!(window.X >= 1) || !(window.Y >= 1))
        {
            // A minimised or not yet sized window says nothing about its shape.
            return current;
        }

        var aspect = window.X / window.Y;
        return current == LayoutShape.Wide
            ? (aspect < LeaveWide ? LayoutShape.Portrait : LayoutShape.Wide)
            : (aspect >= EnterWide ? LayoutShape.Wide : LayoutShape.Portrait);
    }

    /// <summary>
    /// The layout's size in units at a zoom of 1: the portrait design as it is; wide, the design's height
    /// and the window's aspect, so text stays the size it had letterboxed and nothing is barred off.
    /// </summary>
    public static Vector2 DesignSize(LayoutShape shape, Vector2 portrait, Vector2 window)
    {
        if (shape == LayoutShape.Portrait || !(window.X >= 1) || !(window.Y >= 1))
        {
            return portrait;
        }

        return new Vector2(MathF.Round(portrait.Y * window.X / window.Y), portrait.Y);
    }
}
