namespace Campus.Ui.Platform.Desktop;

/// <summary>
/// The look the student chose: the theme and the zoom in per cent (100 is the designed size); beside
/// them how many minutes before a lesson its reminder comes (0 for none).
/// </summary>
public sealed record AppearanceSettings(UiThemeChoice Theme = UiThemeChoice.System, int ZoomPercent = 100, int ReminderMinutes = AppearanceSettings.DefaultReminderMinutes)
{
    public const int DefaultReminderMinutes = 10;

    /// <summary>The lead times a student can choose, 0 being off.</summary>
    public static IReadOnlyList<int> ReminderChoices { get; } = [0, 5, 10, 15, 30];
}
