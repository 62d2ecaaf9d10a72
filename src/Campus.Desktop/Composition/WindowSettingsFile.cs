using System.Text.Json;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Composition;

/// <summary>
/// The desktop settings the app keeps for itself (window.json in the private data folder, beside but
/// apart from the session and cache files): where the window stood and how large it was when closed.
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
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var place = new WindowPlacement(Int(root, "x"), Int(root, "y"), Int(root, "width"), Int(root, "height"));
            return place.Width > 0 && place.Height > 0 ? place : throw new FormatException("a size of nothing");
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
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

    private static int Int(JsonElement root, string name) => root.GetProperty(name).GetInt32();
}
