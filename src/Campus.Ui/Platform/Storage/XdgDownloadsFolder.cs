namespace Campus.Ui.Platform.Storage;

/// <summary>
/// The downloads folder as the desktop names it: <c>XDG_DOWNLOAD_DIR</c> from the environment, else from
/// <c>user-dirs.dirs</c> in <c>$XDG_CONFIG_HOME</c> (default <c>~/.config</c>), where it is written
/// <c>XDG_DOWNLOAD_DIR="$HOME/Downloads"</c>; else <c>~/Downloads</c>. Read on each ask, so a change made
/// in the desktop's settings while the app runs is followed.
/// </summary>
public sealed class XdgDownloadsFolder(Func<string, string?> environment) : IDownloadsFolder
{
    private const string Key = "XDG_DOWNLOAD_DIR";

    public XdgDownloadsFolder()
        : this(Environment.GetEnvironmentVariable)
    {
    }

    public string Path => Resolve(environment, File.Exists, File.ReadAllLines);

    public static string Resolve(Func<string, string?> environment, Func<string, bool> exists, Func<string, string[]> readLines)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(exists);
        ArgumentNullException.ThrowIfNull(readLines);
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (Absolute(environment(Key), home) is { } fromEnvironment)
        {
            return fromEnvironment;
        }

        var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && System.IO.Path.IsPathRooted(c) ? c : System.IO.Path.Combine(home, ".config");
        var file = System.IO.Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (exists(file))
            {
                foreach (var line in readLines(file))
                {
                    var t = line.Trim();
                    if (t.StartsWith(Key + "=", StringComparison.Ordinal) && Absolute(Unquote(t[(Key.Length + 1)..]), home) is { } fromFile)
                    {
                        return fromFile;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable file says nothing; the default stands.
        }

        return System.IO.Path.Combine(home, "Downloads");
    }

    private static string Unquote(string v) => v.Length >= 2 && v[0] == '"' && v[^1] == '"' ? v[1..^1] : v;

    // "$HOME/..." as the file writes it, or an absolute path; anything else (relative, empty) is not a folder to use.
    private static string? Absolute(string? value, string home)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return null;
        }

        var v = value.Trim();
        if (v == "$HOME" || v.StartsWith("$HOME/", StringComparison.Ordinal))
        {
            v = home + v[5..];
        }

        // "$HOME/" alone is the home folder itself, which the desktop writes for a type it has no folder for.
        return System.IO.Path.IsPathRooted(v) ? System.IO.Path.TrimEndingDirectorySeparator(v) : null;
    }
}
