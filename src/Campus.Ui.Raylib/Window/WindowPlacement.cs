namespace Campus.Ui.Raylib.Window;

/// <summary>Where the window stands on the desktop and how large its drawing surface is, in pixels.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public ScreenRect Bounds => new(X, Y, Width, Height);
}
