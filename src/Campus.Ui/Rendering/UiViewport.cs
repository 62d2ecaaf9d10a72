using System.Numerics;

namespace Campus.Ui.Rendering;

/// <summary>
/// Maps reference units onto window pixels: one uniform scale that fits the reference size in the
/// window, centred, with bars where the aspect differs.
/// </summary>
public readonly record struct UiViewport(float Scale, Vector2 Offset, Vector2 WindowSize)
{
    public static UiViewport Fit(Vector2 referenceSize, Vector2 windowSize)
    {
        var scale = MathF.Min(windowSize.X / referenceSize.X, windowSize.Y / referenceSize.Y);
        if (!(scale > 0))
        {
            scale = 1;
        }

        var used = referenceSize * scale;
        return new UiViewport(scale, (windowSize - used) / 2, windowSize);
    }

    public Vector2 ToReference(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    public Vector2 ToWindow(Vector2 referencePoint) => (referencePoint * Scale) + Offset;
}
