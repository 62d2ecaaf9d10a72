/*
 * Feeds XdgDownloadsFolder.Resolve with delegates in place of the real environment and disk, so no
 * test depends on the machine it runs on. The table walks through the order of sources, and the
 * last test covers a file that exists but cannot be read.
 */
using Campus.Ui.Platform.Storage;

namespace Campus.Ui.Tests.Platform.Storage;

/// <summary>The downloads folder as the desktop names it, from a made-up environment and user-dirs file.</summary>
public class XdgDownloadsFolderTests
{
    public static TheoryData<string?, string?, string?, string> Cases => new()
    {
        // environment's XDG_DOWNLOAD_DIR, XDG_CONFIG_HOME, user-dirs.dirs line, expected
        { null, null, null, "/home/olena/Downloads" },
        { null, null, "XDG_DOWNLOAD_DIR=\"$HOME/Завантаження\"", "/home/olena/Завантаження" },
        { null, null, "XDG_DOWNLOAD_DIR=\"/data/dl/\"", "/data/dl" },
        { null, "/cfg", "XDG_DOWNLOAD_DIR=\"$HOME/FromCfg\"", "/home/olena/FromCfg" },
        { "/srv/mine", null, "XDG_DOWNLOAD_DIR=\"$HOME/Завантаження\"", "/srv/mine" },
        { "$HOME/env", null, null, "/home/olena/env" },
        // What is not an absolute folder is not used: the next source stands.
        { "relative/dl", null, "XDG_DOWNLOAD_DIR=\"dl\"", "/home/olena/Downloads" },
        { null, null, "# XDG_DOWNLOAD_DIR=\"$HOME/commented\"", "/home/olena/Downloads" },
        { null, null, "XDG_DOWNLOAD_DIRX=\"$HOME/other\"", "/home/olena/Downloads" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_folder_comes_from_the_environment_then_the_user_dirs_file_then_home(string? variable, string? configHome, string? line, string expected)
    {
        // Variables a row leaves out are stored as null, and GetValueOrDefault also gives null for
        // a missing key, so both look unset to Resolve.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/olena", ["XDG_DOWNLOAD_DIR"] = variable, ["XDG_CONFIG_HOME"] = configHome };
        // The /cfg row passes only if Resolve looks under XDG_CONFIG_HOME, because the file is
        // then absent from ~/.config.
        var file = (configHome ?? "/home/olena/.config") + "/user-dirs.dirs";
        string[] lines = line == null ? [] : ["# written by xdg-user-dirs-update", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"", line];
        // Resolve takes a variable lookup, an existence check and a line reader. The reader throws
        // for any other path, so a wrong guess cannot pass unnoticed.
        var path = XdgDownloadsFolder.Resolve(k => env.GetValueOrDefault(k), p => p == file && line != null, p => p == file ? lines : throw new FileNotFoundException(p));
        Assert.Equal(expected, path);
    }

    [Fact]
    public void An_unreadable_user_dirs_file_leaves_the_default()
    {
        // UnauthorizedAccessException does not derive from IOException, so handling only the
        // latter would let this one escape.
        var path = XdgDownloadsFolder.Resolve(k => k == "HOME" ? "/home/olena" : null, _ => true, p => throw new UnauthorizedAccessException(p));
        Assert.Equal("/home/olena/Downloads", path);
    }
}
