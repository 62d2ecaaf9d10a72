using Campus.Ui.Geometry;

namespace Campus.Ui.Raylib.Desktop;

/// <summary>Where the canvas stands on the screen: pixels per unit, the canvas's offset in the window, and the window's place.</summary>
public sealed record AtSpiScreenMap(float Scale, System.Numerics.Vector2 Offset, System.Numerics.Vector2 Window)
{
    public (int X, int Y, int W, int H) ToScreen(UiRect r, bool screen)
    {
        var origin = screen ? Window : default;
        return ((int)MathF.Round(origin.X + Offset.X + (r.X * Scale)), (int)MathF.Round(origin.Y + Offset.Y + (r.Y * Scale)), (int)MathF.Round(r.Width * Scale), (int)MathF.Round(r.Height * Scale));
    }

    public System.Numerics.Vector2 ToUnits(int x, int y, bool screen)
    {
        var origin = screen ? Window : default;
        return new System.Numerics.Vector2((x - origin.X - Offset.X) / Scale, (y - origin.Y - Offset.Y) / Scale);
    }
}
