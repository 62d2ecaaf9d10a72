using System.Globalization;
using System.Text.Json;
using Campus.Desktop.Options;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Composition;

/// <summary>
/// The desktop settings the app keeps for itself (window.json in the settings folder, see
/// <see cref="DesktopFolders"/>): where the window stood and how large it was when closed.
/// </summary>
public sealed class WindowSettingsFile(string folder, IFileOperations files, IDebugLog log)
{
    public const string FileName = "window.json";

    public string Path { get; } = System.IO.Path.Combine(folder, FileName);

    /// <summary>The remembered place, or null when there is none or the file is unreadable (which only costs the place).</summary>
    public WindowPlacement? Read()
    {
        string text;
        try
        {
            if (!File.Exists(Path))
            {
                return null;
            }

            text = File.ReadAllText(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"window settings not read ({ex.Message}); the window opens at its first size");
            return null;
        }

        try
        {
            // Read before the window opens, so without the general JSON library (see FlatJson).
            var values = new Dictionary<string, string?>(StringComparer.Ordinal);
            FlatJson.ReadObject(text, values);
            var place = new WindowPlacement(Int(values, "x"), Int(values, "y"), Int(values, "width"), Int(values, "height"));
            return place.Width > 0 && place.Height > 0 ? place : throw new FormatException("a size of nothing");
        }
        catch (FormatException ex)
        {
            log.Write($"window settings in {Path} are not usable ({ex.Message}); the window opens at its first size");
            return null;
        }
    }

    public void Write(WindowPlacement place)
    {
        ArgumentNullException.ThrowIfNull(place);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("x", place.X);
            json.WriteNumber("y", place.Y);
            json.WriteNumber("width", place.Width);
            json.WriteNumber("height", place.Height);
            json.WriteEndObject();
        }

        try
        {
            files.WriteAllTextAtomic(Path, System.Text.Encoding.UTF8.GetString(buffer.ToArray()), ownerOnly: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"window settings not saved ({ex.Message})");
        }
    }

    private static int Int(Dictionary<string, string?> values, string name) =>
        values.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"no whole number \"{name}\"");
}
