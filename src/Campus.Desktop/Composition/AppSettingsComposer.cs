using Campus.App.Model;
using Campus.Desktop.Options;
using Microsoft.Extensions.Configuration;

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

    private static List<string>? Routes(IConfiguration c)
    {
        var section = c.GetSection("SScheduleRoutes");
        var items = section.GetChildren().Select(x => x.Value).Where(v => !string.IsNullOrWhiteSpace(v)).Select(v => v!.Trim()).ToList();
        if (items.Count == 0 && !string.IsNullOrWhiteSpace(section.Value))
        {
            items = [.. section.Value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
        }

        return items.Count == 0 ? null : items;
    }
}
