/*
 * Works out one absolute folder path and creates that folder before the constructor returns. The
 * public constructor reads the environment and passes the values to the internal one, so the
 * choice of path can be driven by plain arguments. Resolve only computes the path; the constructor
 * does the disk work, and a failure there surfaces as an exception.
 */
namespace Campus.Ui.Platform.Storage;

/// <summary>
/// The private data folder: the override path when given, otherwise
/// <c>$XDG_DATA_HOME/campus/files</c> (<c>~/.local/share/campus/files</c> when unset). Created on
/// construction, readable by the owner only.
/// </summary>
public sealed class LocalDataFolder : IDataFolder
{
    public LocalDataFolder(string? overridePath = null)
        : this(overridePath, Environment.GetEnvironmentVariable("XDG_DATA_HOME"), HomeFolder())
    {
    }

    internal LocalDataFolder(string? overridePath, string? xdgDataHome, string home)
    {
        Path = Resolve(overridePath, xdgDataHome, home);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(Path);
        }
        else
        {
            // A directory needs the execute bit as well, or its owner could not open the files
            // inside.
            Directory.CreateDirectory(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    public string Path { get; }

    internal static string Resolve(string? overridePath, string? xdgDataHome, string home)
    {
        string folder;
        // A blank override counts as none; a relative one is resolved against the current
        // directory.
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            folder = System.IO.Path.GetFullPath(overridePath);
        }
        else
        {
            // A relative XDG_DATA_HOME is invalid and must be ignored.
            var dataHome = !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
                ? xdgDataHome
                : System.IO.Path.Combine(home, ".local", "share");
            folder = System.IO.Path.GetFullPath(System.IO.Path.Combine(dataHome, "campus", "files"));
        }

        // "/data/x/" becomes "/data/x", while a bare root "/" keeps its separator.
        var trimmed = System.IO.Path.TrimEndingDirectorySeparator(folder);
        return trimmed.Length == 0 ? folder : trimmed;
    }

    private static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }
}
