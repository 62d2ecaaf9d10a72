namespace Campus.Ui.Platform.Desktop;

/// <summary>Where there is no desktop bus: never a preference, so the system choice shows the light scheme.</summary>
public sealed class NoColorSchemeSource : IColorSchemeSource
{
    public DesktopColorScheme Current => DesktopColorScheme.NoPreference;

    public void Start()
    {
    }
}
