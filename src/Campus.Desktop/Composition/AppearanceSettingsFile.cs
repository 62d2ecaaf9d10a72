using System.Globalization;
using System.Text.Json;
using Campus.Desktop.Options;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Storage;

namespace Campus.Desktop.Composition;

/// <summary>
/// The student's look (appearance.json beside window.json in the private data folder): the theme
/// ("system", "light" or "dark"), the zoom in per cent and the reminders' lead time in minutes (0 off). Read once before the window opens; a change
/// is taken at once and written off the UI thread, the latest change last.
/// </summary>
public sealed class AppearanceSettingsFile : IAppearanceStore
{
    public const string FileName = "appearance.json";

    private readonly IFileOperations _files;
    private readonly IDebugLog _log;
    private readonly Lock _writing = new();
    private Task _lastWrite = Task.CompletedTask;

    public AppearanceSettingsFile(string folder, IFileOperations files, IDebugLog log)
    {
        _files = files;
        _log = log;
        Path = System.IO.Path.Combine(folder, FileName);
        Current = Read();
    }

    public string Path { get; }

    public AppearanceSettings Current { get; private set; }

    /// <summary>Completes when every change saved so far is written (tests wait on it).</summary>
    public Task Written
    {
        get
        {
            lock (_writing)
            {
                return _lastWrite;
            }
        }
    }

    public void Save(AppearanceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        Current = settings;
        var text = Text(settings);
        lock (_writing)
        {
            _lastWrite = _lastWrite.ContinueWith(_ => Write(text), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private void Write(string text)
    {
        try
        {
            _files.WriteAllTextAtomic(Path, text, ownerOnly: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Write($"appearance settings not saved ({ex.Message})");
        }
    }

    private static string Text(AppearanceSettings settings)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("theme", settings.Theme.ToString().ToLowerInvariant());
            json.WriteNumber("zoom", settings.ZoomPercent);
            json.WriteNumber("reminders", settings.ReminderMinutes);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private AppearanceSettings Read()
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(Path))
            {
                return new AppearanceSettings();
            }

            FlatJson.ReadObject(File.ReadAllText(Path), values);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            _log.Write($"appearance settings in {Path} not usable ({ex.Message}); the app looks as it does at first");
            return new AppearanceSettings();
        }

        var theme = values.GetValueOrDefault("theme") switch
        {
            "light" => UiThemeChoice.Light,
            "dark" => UiThemeChoice.Dark,
            _ => UiThemeChoice.System,
        };
        var zoom = int.TryParse(values.GetValueOrDefault("zoom"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var z) ? Math.Clamp(z, 80, 200) : 100;
        // Only a lead time the setting offers; anything else reads as the default.
        var reminders = int.TryParse(values.GetValueOrDefault("reminders"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) && AppearanceSettings.ReminderChoices.Contains(r)
            ? r
            : AppearanceSettings.DefaultReminderMinutes;
        return new AppearanceSettings(theme, zoom, reminders);
    }
}
