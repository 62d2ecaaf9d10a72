namespace Campus.Ui.Platform.Desktop;

/// <summary>The look the student chose: the theme and the zoom in per cent (100 is the designed size).</summary>
public sealed record AppearanceSettings(UiThemeChoice Theme = UiThemeChoice.System, int ZoomPercent = 100);
