namespace Campus.Desktop.Tests.Desktop;

/// <summary>A table of checks on a private desktop with a window manager; skipped when its tools are missing, unless a display is required.</summary>
public sealed class DesktopTheoryAttribute : TheoryAttribute
{
    public DesktopTheoryAttribute()
    {
        Skip = PrivateDesktop.SkipReason();
    }
}
