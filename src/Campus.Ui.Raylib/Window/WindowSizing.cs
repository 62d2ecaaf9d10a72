using System.Numerics;
using Campus.Ui.Text;

namespace Campus.Ui.Raylib.Window;

/// <summary>The window's size rules: the first size on a desktop, a remembered place and the smallest size allowed.</summary>
public static class WindowSizing
{
    /// <summary>The size the UI is drawn for at one pixel a point, in screen units.</summary>
    public const int PreferredWidth = 540;

    public const int PreferredHeight = 960;

    /// <summary>A remembered window counts as on a monitor when this much of it (each way, in pixels) is.</summary>
    public const int VisiblePart = 48;

    /// <summary>
    /// The first size, in the units of <paramref name="workArea"/>: the preferred 9:16 size when it fits,
    /// else the largest 9:16 size that does.
    /// </summary>
    public static (int Width, int Height) FirstSize(ScreenRect workArea, int preferredWidth = PreferredWidth, int preferredHeight = PreferredHeight)
    {
        if (workArea.Width >= preferredWidth && workArea.Height >= preferredHeight)
        {
            return (preferredWidth, preferredHeight);
        }

        var height = Math.Min(workArea.Height, (int)((long)workArea.Width * preferredHeight / preferredWidth));
        var width = (int)((long)height * preferredWidth / preferredHeight);
        return (Math.Max(1, width), Math.Max(1, height));
    }

    /// <summary>
    /// Where to open, in pixels: the remembered place when enough of it lies on a monitor (its size kept
    /// within the work area), else the first size with the position left to the window manager.
    /// </summary>
    public static (WindowPlacement Placement, bool Remembered) Choose(WindowPlacement? remembered, ScreenArea area)
    {
        ArgumentNullException.ThrowIfNull(area);
        if (remembered is { Width: > 0, Height: > 0 } && area.Monitors.Any(m => m.Intersect(remembered.Bounds) is { Width: >= VisiblePart, Height: >= VisiblePart }))
        {
            var width = Math.Min(remembered.Width, area.WorkArea.Width);
            var height = Math.Min(remembered.Height, area.WorkArea.Height);
            return (remembered with { Width = width, Height = height }, true);
        }

        var scale = area.Scale > 0 ? area.Scale : 1;
        var (w, h) = FirstSize(area.WorkArea.Scaled(1 / scale));
        var pixels = new ScreenRect(0, 0, w, h).Scaled(scale);
        return (new WindowPlacement(-1, -1, Math.Min(pixels.Width, area.WorkArea.Width), Math.Min(pixels.Height, area.WorkArea.Height)), false);
    }

    /// <summary>
    /// Where a window of <paramref name="width"/> by <paramref name="height"/> pixels stands (its content's
    /// top left corner) so that it and the <paramref name="frame"/> around it are centred in the work area;
    /// a window larger than the work area keeps its title bar on the screen.
    /// </summary>
    public static (int X, int Y) Centred(ScreenRect workArea, FrameExtents frame, int width, int height)
    {
        var outerWidth = frame.Left + width + frame.Right;
        var outerHeight = frame.Top + height + frame.Bottom;
        var x = workArea.X + Math.Max(0, (workArea.Width - outerWidth) / 2) + frame.Left;
        var y = workArea.Y + Math.Max(0, (workArea.Height - outerHeight) / 2) + frame.Top;
        return (x, y);
    }

    /// <summary>
    /// The smallest surface, in pixels, at which text with an em of <paramref name="smallestEm"/> layout
    /// units keeps <see cref="TextLegibility.SmallestEmPixels"/> screen pixels (<paramref name="contentScale"/>
    /// surface pixels each); never more than <paramref name="limit"/>, the window the desktop first gave,
    /// so the smallest size can never push a window off the screen it opened on.
    /// </summary>
    public static (int Width, int Height) MinimumSize(float smallestEm, Vector2 referenceSize, ScreenRect limit, float contentScale = 1)
    {
        var scale = smallestEm > 0 ? TextLegibility.SmallestScale(smallestEm) * (contentScale > 0 ? contentScale : 1) : 1f / 6;
        var width = (int)MathF.Ceiling(referenceSize.X * scale);
        var height = (int)MathF.Ceiling(referenceSize.Y * scale);
        if (!limit.IsEmpty && (width > limit.Width || height > limit.Height))
        {
            // Text too small for this screen: the first window is the best there is.
            var fit = MathF.Min((float)limit.Width / width, (float)limit.Height / height);
            width = (int)(width * fit);
            height = (int)(height * fit);
        }

        return (Math.Max(1, width), Math.Max(1, height));
    }
}
