namespace Campus.Ui.Raylib.Window;

/// <summary>A rectangle on the desktop in whole units (pixels or screen coordinates, as its owner says).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The area both rectangles cover, empty when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var w = Math.Min(Right, other.Right) - x;
        var h = Math.Min(Bottom, other.Bottom) - y;
        return w > 0 && h > 0 ? new ScreenRect(x, y, w, h) : default;
    }

    public ScreenRect Scaled(float factor) =>
        new((int)MathF.Round(X * factor), (int)MathF.Round(Y * factor), (int)MathF.Round(Width * factor), (int)MathF.Round(Height * factor));
}
