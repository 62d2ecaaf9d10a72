using Campus.Ui.Geometry;

namespace Campus.Ui.Raylib.Window;

/// <summary>How the desktop window is opened.</summary>
public sealed record RaylibWindowOptions
{
    /// <summary>Also the window's class (WM_CLASS), which desktop entries name in StartupWMClass.</summary>
    public string Title { get; init; } = "Campus";

    /// <summary>A PNG the window shows as its icon, when the file is there.</summary>
    public string? IconPath { get; init; }

    /// <summary>Size in screen coordinates; the drawing surface is larger on a scaled (HiDPI) display.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>
    /// Opens at a size that suits the desktop instead of <see cref="Width"/>×<see cref="Height"/>: the
    /// <see cref="Remembered"/> place when it is on a monitor, else the first size for the work area.
    /// </summary>
    public bool FitScreen { get; init; }

    /// <summary>Where the window stood when it was last closed (with <see cref="FitScreen"/>).</summary>
    public WindowPlacement? Remembered { get; init; }

    public bool Resizable { get; init; } = true;

    public bool HighDpi { get; init; } = true;

    public bool VSync { get; init; } = true;

    public int TargetFps { get; init; } = 60;

    /// <summary>Opens the window without showing it (window checks that need no visible window).</summary>
    public bool Hidden { get; init; }

    /// <summary>Raylib's own log lines at info level rather than warnings only.</summary>
    public bool Verbose { get; init; }

    /// <summary>Under the UI, where the layout draws nothing.</summary>
    public UiColor CanvasColor { get; init; } = UiColor.White;

    /// <summary>The bars beside or above the UI when the window's shape differs from the UI's and the screen shown has no background of its own.</summary>
    public UiColor BarColor { get; init; } = new(24, 24, 24);
}
