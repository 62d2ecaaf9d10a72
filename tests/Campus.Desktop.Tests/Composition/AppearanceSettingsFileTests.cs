/*
 * Checks how the theme, zoom and reminder lead time are read from and saved to a JSON file in a
 * temporary folder. Each check compares against a fresh AppearanceSettingsFile, so the values come
 * from the disk and not from memory.
 */
using Campus.Desktop.Composition;
using Campus.Desktop.Tests.Bus;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Storage;

namespace Campus.Desktop.Tests.Composition;

public sealed class AppearanceSettingsFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("campus-look-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A null text leaves the file out. Each value falls back by itself: "soon" becomes 10 while
    /// the zoom beside it still counts, with 500 brought down to 200. A lead time of 7 is not
    /// offered and becomes 10, but 0 is kept.
    /// </summary>
    [Theory]
    [InlineData(null, UiThemeChoice.System, 100, 10)]
    [InlineData("""{"theme":"dark","zoom":150,"reminders":30}""", UiThemeChoice.Dark, 150, 30)]
    [InlineData("""{"theme":"light","zoom":100,"reminders":0}""", UiThemeChoice.Light, 100, 0)]
    [InlineData("""{"theme":"system","zoom":100}""", UiThemeChoice.System, 100, 10)]
    [InlineData("""{"reminders":7}""", UiThemeChoice.System, 100, 10)]
    [InlineData("""{"reminders":"soon","zoom":500}""", UiThemeChoice.System, 200, 10)]
    [InlineData("""{ broken""", UiThemeChoice.System, 100, 10)]
    public void The_look_and_the_reminders_lead_time_are_read_as_kept_and_only_offered_values_count(string? text, UiThemeChoice theme, int zoom, int reminders)
    {
        if (text != null)
        {
            File.WriteAllText(Path.Combine(_folder, AppearanceSettingsFile.FileName), text);
        }

        Assert.Equal(new AppearanceSettings(theme, zoom, reminders), new AppearanceSettingsFile(_folder, new LocalFileOperations(), new Lines()).Current);
    }

    [Fact]
    public async Task A_saved_choice_is_what_the_next_start_reads()
    {
        var file = new AppearanceSettingsFile(_folder, new LocalFileOperations(), new Lines());
        file.Save(new AppearanceSettings(UiThemeChoice.Dark, 120, 15));
        // Builds on Current, which must hold the first save at once for Dark and 120 to survive.
        file.Save(file.Current with { ReminderMinutes = 5 });
        // Without this wait the new instance could read the file before the last save is in it.
        await file.Written;
        Assert.Equal(new AppearanceSettings(UiThemeChoice.Dark, 120, 5), new AppearanceSettingsFile(_folder, new LocalFileOperations(), new Lines()).Current);
    }
}
