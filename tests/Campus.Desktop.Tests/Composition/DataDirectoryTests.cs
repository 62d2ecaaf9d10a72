/*
 * Checks that a DesktopPlatform given a data folder keeps its files within that folder and brings
 * in files from their earlier places. The folder sits alone in a parent made for the check, so
 * listing the parent shows anything written beside it or left there. Each Platform call composes a
 * new platform on the same folder, which is how a check plays a further start of the app.
 */
using Campus.App.Controller.Network;
using Campus.Desktop.Composition;
using Campus.Desktop.Options;
using Campus.Ui.Input;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Tests.Composition;

/// <summary>--data-dir DIR: what the app keeps lies in DIR, composed as the executable composes it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataDirectoryTests : IDisposable
{
    // A parent of our own, so anything written beside DIR shows.
    private readonly string _parent = Path.Combine(Path.GetTempPath(), "campus-data-dir-" + Guid.NewGuid().ToString("N"));

    public DataDirectoryTests()
    {
        Directory.CreateDirectory(_parent);
        // Only named here, not created, so the first check also covers a start without an existing
        // folder. The space in the name tests that the path is handled whole.
        Dir = Path.Combine(_parent, "my data");
    }

    private string Dir { get; }

    public void Dispose() => Directory.Delete(_parent, recursive: true);

    private DesktopPlatform Platform() => new(new AppOptions { DataDir = Dir }, LayoutLocation.Resolve(null));

    [Fact]
    public void Session_cache_window_settings_and_log_all_lie_inside_the_folder()
    {
        using (var platform = Platform())
        {
            var services = platform.Services(new MemoryClipboard());
            FSController.CreateFile(services, SessionController.FileName, "{}", ownerOnly: true);
            FSController.CreateFile(services, CacheController.FileName, "{}");
            new WindowSettingsFile(platform.DataFolder.Path, platform.Files, platform.Log).Write(new WindowPlacement(1, 2, 300, 400));
            platform.Log.Write("a line");

            Assert.Equal(Path.Combine(Dir, "files"), platform.DataFolder.Path);
            // The folder path and the file name are joined without a separator, so "files" and
            // "sessionData.json" give "filessessionData.json", which lies next to the files folder
            // and still inside Dir.
            Assert.Equal(Path.Combine(Dir, "filessessionData.json"), FSController.PlainPath(services, SessionController.FileName));
        }

        // Dir as the single entry proves that nothing was written beside it.
        Assert.Equal([Dir], Directory.GetFileSystemEntries(_parent));
        Assert.True(File.Exists(Path.Combine(Dir, "filescacheData.json")));
        Assert.True(File.Exists(Path.Combine(Dir, "files", WindowSettingsFile.FileName)));
    }

    [Fact]
    public void Files_an_earlier_version_left_beside_the_folder_are_moved_in_once()
    {
        Directory.CreateDirectory(Dir);
        // The same joining without a separator puts this file in the parent, as "my
        // datasessionData.json". The old window.json lay inside Dir itself.
        File.WriteAllText(Dir + "sessionData.json", "old session");
        File.WriteAllText(Dir + "cacheData.json", "old cache");
        File.WriteAllText(Path.Combine(Dir, "window.json"), "old window");

        // Composing the platform is enough to move the files, so the body is empty.
        using (Platform())
        {
        }

        // Also proves that the files were moved and not copied, since a copy would leave the old
        // ones in the parent.
        Assert.Equal([Dir], Directory.GetFileSystemEntries(_parent));
        Assert.Equal("old session", File.ReadAllText(Path.Combine(Dir, "filessessionData.json")));
        Assert.Equal("old cache", File.ReadAllText(Path.Combine(Dir, "filescacheData.json")));
        Assert.Equal("old window", File.ReadAllText(Path.Combine(Dir, "files", "window.json")));

        // Once: a file in its new place is never replaced by one that turns up at the old place later.
        File.WriteAllText(Dir + "sessionData.json", "older session");
        using (Platform())
        {
        }

        Assert.Equal("old session", File.ReadAllText(Path.Combine(Dir, "filessessionData.json")));
        // The late file is left untouched where it is, neither moved nor deleted.
        Assert.Equal("older session", File.ReadAllText(Dir + "sessionData.json"));
    }
}
