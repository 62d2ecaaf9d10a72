using Campus.Ui.Platform.Diagnostics;

namespace Campus.Desktop.Composition;

/// <summary>
/// Where the desktop keeps what is not the private data folder's: its own settings (the window's
/// place) under <c>$XDG_CONFIG_HOME/campus</c> and the log under <c>$XDG_STATE_HOME/campus</c>.
/// With --data-dir both are the private folder inside DIR, so DIR holds everything and deleting it
/// starts over. Pictures are kept in memory only, so there is no cache folder yet.
/// </summary>
public sealed class DesktopFolders
{
    public const string AppFolderName = "campus";

    private DesktopFolders(string config, string state)
    {
        Config = config;
        State = state;
    }

    public string Config { get; }

    public string State { get; }

    /// <summary>Both folders are <paramref name="privateFolder"/>: the --data-dir layout.</summary>
    public static DesktopFolders Inside(string privateFolder) => new(privateFolder, privateFolder);

    /// <summary>The XDG folders of <paramref name="environment"/> (a variable's value by name), created owner-only.</summary>
    public static DesktopFolders FromEnvironment(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        var folders = new DesktopFolders(
            Under(environment("XDG_CONFIG_HOME"), home, ".config"),
            Under(environment("XDG_STATE_HOME"), home, Path.Combine(".local", "state")));
        folders.Create();
        return folders;
    }

    /// <summary>
    /// The window settings lay in the private data folder before they had a folder of their own:
    /// moved once; a file already in the new place is kept and the old one left alone.
    /// </summary>
    public void MoveEarlierSettings(string privateFolder, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var from = Path.Combine(privateFolder, WindowSettingsFile.FileName);
        var to = Path.Combine(Config, WindowSettingsFile.FileName);
        if (string.Equals(from, to, StringComparison.Ordinal) || !File.Exists(from) || File.Exists(to))
        {
            return;
        }

        try
        {
            File.Move(from, to, overwrite: false);
            log.Write($"{from} moved to {to}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Write($"{from} not moved to {to}: {ex.Message}");
        }
    }

    // A relative XDG value is invalid and must be ignored.
    private static string Under(string? xdg, string home, string fallback) =>
        Path.GetFullPath(Path.Combine(!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, fallback), AppFolderName));

    private void Create()
    {
        foreach (var folder in new[] { Config, State })
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }
}
