namespace Campus.Ui.Platform.Desktop;

/// <summary>The student's choice of look: follow the desktop, or always light, or always dark.</summary>
public enum UiThemeChoice
{
    System,
    Light,
    Dark,
}
