namespace Campus.Ui.Platform.Desktop;

/// <summary>The desktop's colour-scheme preference, numbered as the desktop's settings service numbers it.</summary>
public enum DesktopColorScheme
{
    NoPreference = 0,
    Dark = 1,
    Light = 2,
}
