/*
 * Turns a captured window frame into colours that checks can compare. A point in reference units
 * goes through the viewport to window pixels, is cut to whole numbers and read from the capture.
 * The static comparisons then judge two colours channel by channel within a tolerance.
 */
using System.Numerics;
using Campus.Ui.Geometry;
using Campus.Ui.Raylib.Window;
using Campus.Ui.Rendering;

namespace Campus.Desktop.Tests.Window;

/// <summary>A captured frame read in reference units.</summary>
internal sealed class Shot(FrameCapture capture, UiViewport viewport)
{
    public FrameCapture Capture { get; } = capture;

    public UiViewport Viewport { get; } = viewport;

    public UiColor At(float x, float y)
    {
        var p = Viewport.ToWindow(new Vector2(x, y));
        return AtPixel((int)p.X, (int)p.Y);
    }

    public UiColor AtPixel(int x, int y)
    {
        var (r, g, b, a) = Capture.Pixel(x, y);
        return new UiColor(r, g, b, a);
    }

    /// <summary>Pixels inside a reference rectangle that differ from <paramref name="background"/>.</summary>
    public int CountDifferent(UiRect rect, UiColor background, int tolerance = 24)
    {
        var a = Viewport.ToWindow(new Vector2(rect.X, rect.Y));
        var b = Viewport.ToWindow(new Vector2(rect.Right, rect.Bottom));
        var count = 0;
        // The low edge rounds up and the high edge is cut down and left out, so edges at 10.4 and
        // 20.6 give pixels 11 to 19 and a blended border pixel is not counted.
        for (var y = (int)MathF.Ceiling(a.Y); y < (int)b.Y; y++)
        {
            for (var x = (int)MathF.Ceiling(a.X); x < (int)b.X; x++)
            {
                if (!Near(AtPixel(x, y), background, tolerance))
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>
    /// Alpha is not compared, so colours that differ only in opacity are near. The tolerance is
    /// inclusive.
    /// </summary>
    public static bool Near(UiColor a, UiColor b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public static void AssertNear(UiColor expected, UiColor actual, int tolerance = 3, string? where = null) =>
        Assert.True(Near(expected, actual, tolerance), $"expected {expected} but the pixel{(where == null ? "" : " " + where)} is {actual}");
}
