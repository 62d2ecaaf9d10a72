using Campus.App.Controller.Network;
using Campus.Ui.Platform.Diagnostics;

namespace Campus.Desktop.Composition;

/// <summary>
/// The folder --data-dir names holds everything the app keeps, as <c>$XDG_DATA_HOME/campus</c>
/// does by default: the private data folder is <c>DIR/files</c>, the session and cache files lie
/// beside it (their names joined to the folder's path, <c>DIR/filessessionData.json</c>), and the
/// window settings and the log lie in it. Deleting DIR starts over.
/// </summary>
public static class DataDirectory
{
    public const string PrivateFolderName = "files";

    /// <summary>The private data folder for <paramref name="dataDir"/>, or null (the default one) when none is given.</summary>
    public static string? PrivateFolder(string? dataDir) =>
        string.IsNullOrWhiteSpace(dataDir) ? null : Path.Combine(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir)), PrivateFolderName);

    /// <summary>
    /// Earlier versions used DIR itself as the private folder, which put the session and cache
    /// files beside DIR rather than in it. Moves such files (and DIR's window settings) to their
    /// place in DIR once; a file DIR already has is kept and the old one left alone.
    /// </summary>
    public static void MoveEarlierFiles(string dataDir, string privateFolder, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var earlier = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        Move(earlier + SessionController.FileName, privateFolder + SessionController.FileName, log);
        Move(earlier + CacheController.FileName, privateFolder + CacheController.FileName, log);
        Move(Path.Combine(earlier, WindowSettingsFile.FileName), Path.Combine(privateFolder, WindowSettingsFile.FileName), log);
    }

    private static void Move(string from, string to, IDebugLog log)
    {
        if (!File.Exists(from) || File.Exists(to))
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
}
