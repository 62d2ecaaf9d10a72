namespace Campus.Ui.Raylib.Window;

/// <summary>Where one frame's time went, in milliseconds: the UI's own work and drawing plus presenting.</summary>
public readonly record struct FrameTiming(double UiMilliseconds, double RenderMilliseconds, bool Drawn)
{
    public double TotalMilliseconds => UiMilliseconds + RenderMilliseconds;
}
