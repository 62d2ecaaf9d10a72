/*
 * Covers how LocalDataFolder chooses its path and creates the folder. Resolve is tested on plain
 * strings, without touching the disk, while the constructor test works inside a TempFolder and
 * reads back the path and the Unix permission bits.
 */
using Campus.Ui.Platform.Storage;

namespace Campus.Ui.Tests.Platform.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class LocalDataFolderTests
{
    /// <summary>
    /// The override wins and is used as it stands, less its trailing separator. A blank override
    /// counts as unset, and an empty or relative XDG value falls back to .local/share under home.
    /// </summary>
    [Theory]
    [InlineData("/data/override/", "/xdg", "/home/u", "/data/override")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/campus/files")]
    [InlineData(null, "relative/xdg", "/home/u", "/home/u/.local/share/campus/files")]
    [InlineData(null, "", "/home/u", "/home/u/.local/share/campus/files")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/campus/files")]
    [InlineData("  ", null, "/home/u", "/home/u/.local/share/campus/files")]
    public void Resolves_the_folder_without_a_trailing_separator(string? overridePath, string? xdgDataHome, string home, string expected)
    {
        Assert.Equal(expected, LocalDataFolder.Resolve(overridePath, xdgDataHome, home));
    }

    [Fact]
    public void Creates_the_folder_for_the_owner_only()
    {
        using var temp = new TempFolder();

        var folder = new LocalDataFolder(null, temp.Path, "/nonexistent-home");

        Assert.Equal(Path.Combine(temp.Path, "campus", "files"), folder.Path);
        Assert.True(Directory.Exists(folder.Path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder.Path));
    }
}
