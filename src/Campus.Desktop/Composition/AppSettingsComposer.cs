using Campus.App.Model;
using Campus.Desktop.Options;

namespace Campus.Desktop.Composition;

/// <summary>
/// The app's own settings from the layered configuration: "Server" (or --server) is the API base
/// address; "EditorMode", "DefaultLanguage", "ProbeAddress" and "SScheduleRoutes" (three paths, as a
/// list or comma-separated) replace the layout's values.
/// </summary>
public static class AppSettingsComposer
{
    public static AppSettingsOverride From(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var c = options.Configuration;
        return new AppSettingsOverride
        {
            DevRoute = options.Server?.TrimEnd('/'),
            EditorMode = bool.TryParse(c["EditorMode"], out var editor) ? editor : null,
            DefaultLanguage = Blank(c["DefaultLanguage"]),
            ProbeAddress = Blank(c["ProbeAddress"]),
            SScheduleRoutes = Routes(c),
        };
    }

    private static string? Blank(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();

    private static List<string>? Routes(LayeredSettings c)
    {
        const string Key = "SScheduleRoutes";
        var items = c.Children(Key).Where(v => !string.IsNullOrWhiteSpace(v)).Select(v => v!.Trim()).ToList();
        if (items.Count == 0 && c[Key] is { } joined && !string.IsNullOrWhiteSpace(joined))
        {
            items = [.. joined.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
        }

        return items.Count == 0 ? null : items;
    }
}
