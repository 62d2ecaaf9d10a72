/*
 * Checks where DesktopFolders puts the settings and the log, and that window settings kept in the
 * private folder move to the new place. The environment is passed in as a lookup function, so the
 * checks never change the real variables of the process. All paths lie under a temporary home that
 * is deleted afterwards.
 */
using Campus.Desktop.Composition;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Tests.Composition;

/// <summary>Without --data-dir the window settings and the log follow the XDG folders; the private data folder stays.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DesktopFoldersTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "campus-xdg-" + Guid.NewGuid().ToString("N"));

    public DesktopFoldersTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// The columns are the two variables and the two folders expected, given relative to the
    /// temporary home even where they begin with a slash.
    /// </summary>
    public static TheoryData<string?, string?, string, string> Environments => new()
    {
        { null, null, ".config/campus", ".local/state/campus" },
        { "/cfg", "/st", "/cfg/campus", "/st/campus" },
        // Relative values are invalid and ignored.
        { "cfg", "st", ".config/campus", ".local/state/campus" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void Folders_follow_the_variables(string? config, string? state, string expectedConfig, string expectedState)
    {
        // An absolute value is moved under the temporary home, so "/cfg" stays absolute but writes
        // nothing to the real root. Null and the relative "cfg" pass through unchanged, as those
        // are the cases being checked.
        config = config?.StartsWith('/') == true ? _home + config : config;
        state = state?.StartsWith('/') == true ? _home + state : state;
        var folders = DesktopFolders.FromEnvironment(name => name switch
        {
            "HOME" => _home,
            "XDG_CONFIG_HOME" => config,
            "XDG_STATE_HOME" => state,
            _ => null,
        });

        // The slash has to go because Path.Combine drops the first part when the second is rooted:
        // "/cfg/campus" would lose the home.
        Assert.Equal(Path.Combine(_home, expectedConfig.TrimStart('/')), folders.Config);
        Assert.Equal(Path.Combine(_home, expectedState.TrimStart('/')), folders.State);
        // The check creates just the home, so FromEnvironment must have made this folder, open to
        // its owner alone.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folders.Config));
        Assert.True(Directory.Exists(folders.State));
    }

    [Fact]
    public void The_window_settings_move_from_the_private_folder_once()
    {
        var privateFolder = Directory.CreateDirectory(Path.Combine(_home, "data", "campus", "files")).FullName;
        var log = new MemoryDebugLog();
        // With only HOME set, the settings folder is the default .config/campus under the
        // temporary home.
        var folders = DesktopFolders.FromEnvironment(name => name == "HOME" ? _home : null);
        new WindowSettingsFile(privateFolder, new Campus.Ui.Platform.Storage.LocalFileOperations(), log).Write(new WindowPlacement(5, 6, 300, 500));

        folders.MoveEarlierSettings(privateFolder, log);

        // Gone from the old place, so the file was moved and not copied.
        Assert.False(File.Exists(Path.Combine(privateFolder, WindowSettingsFile.FileName)));
        Assert.Equal(new WindowPlacement(5, 6, 300, 500), new WindowSettingsFile(folders.Config, new Campus.Ui.Platform.Storage.LocalFileOperations(), log).Read());

        // A file turning up in the old place later never replaces the one in the new place.
        File.WriteAllText(Path.Combine(privateFolder, WindowSettingsFile.FileName), """{"x":0,"y":0,"width":1,"height":1}""");
        folders.MoveEarlierSettings(privateFolder, log);
        // The late file has width 1, so reading 300 shows that the second call left the settings
        // in the new place alone.
        Assert.Equal(300, new WindowSettingsFile(folders.Config, new Campus.Ui.Platform.Storage.LocalFileOperations(), log).Read()!.Width);
    }
}
