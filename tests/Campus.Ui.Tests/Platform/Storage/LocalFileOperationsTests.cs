/*
 * Exercises LocalFileOperations against real files in a TempFolder that each test creates for
 * itself. The atomic write is judged by its results: the final content, the permission bits, and
 * what is left in the folder after success or failure. The cleanup test then covers temporary
 * files that an interrupted write could leave behind, which are recognised by name and age.
 */
using Campus.Ui.Platform.Storage;

namespace Campus.Ui.Tests.Platform.Storage;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class LocalFileOperationsTests
{
    /// <summary>
    /// Mode 0600: read and write for the owner, nothing for group or others.
    /// </summary>
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly LocalFileOperations _files = new();

    [Fact]
    public void Writes_reads_and_deletes()
    {
        using var folder = new TempFolder();
        var path = folder.File("filescacheData.json");

        Assert.False(_files.Exists(path));
        Assert.Null(_files.ReadAllText(path));
        _files.WriteAllTextAtomic(path, "{\"user_language\":\"uk\"} Київ", ownerOnly: false);

        Assert.True(_files.Exists(path));
        Assert.Equal("{\"user_language\":\"uk\"} Київ", _files.ReadAllText(path));
        _files.Delete(path);
        Assert.False(_files.Exists(path));
        // Deleting a file that is already gone must pass without an exception.
        _files.Delete(path);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Owner_only_files_are_0600_even_when_replacing_a_readable_one(bool oldFileExists)
    {
        using var folder = new TempFolder();
        var path = folder.File("filessessionData.json");
        // The old file is made 0644 first, so the test fails if the replacement takes over the
        // mode of the file it replaces.
        if (oldFileExists)
        {
            File.WriteAllText(path, "old");
            File.SetUnixFileMode(path, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        _files.WriteAllTextAtomic(path, "{\"access_token\":\"t\"}", ownerOnly: true);

        Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
        Assert.Equal("{\"access_token\":\"t\"}", File.ReadAllText(path));
        // Only the target may remain; a leftover temporary file would make this two.
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_temporary_file()
    {
        using var folder = new TempFolder();
        var path = folder.File("filessessionData.json");
        _files.WriteAllTextAtomic(path, "old session", ownerOnly: true);

        // A lone surrogate cannot be stored as UTF-8; the write fails after the temporary file exists.
        Assert.ThrowsAny<ArgumentException>(() => _files.WriteAllTextAtomic(path, "new \uD800 session", ownerOnly: true));

        Assert.Equal("old session", File.ReadAllText(path));
        // Comparing the whole listing proves both halves at once: the target is still there and
        // the temporary file is gone.
        Assert.Equal(new[] { path }, Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void Writing_into_a_missing_folder_fails_without_creating_anything()
    {
        using var folder = new TempFolder();

        Assert.Throws<DirectoryNotFoundException>(() => _files.WriteAllTextAtomic(folder.File("missing/file.json"), "x", ownerOnly: false));
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void Stale_temporary_files_of_a_file_are_removed_and_everything_else_stays()
    {
        using var folder = new TempFolder();
        var path = folder.File("filessessionData.json");
        // Ten minutes is well past the one-minute age limit used below, so the kept files survive
        // because of their names and not their age.
        var old = DateTime.UtcNow.AddMinutes(-10);
        string[] stale = [folder.File(".filessessionData.json.0123456789AB.tmp"), folder.File(".filessessionData.json.FFFFFFFFFFFF.tmp")];
        // Besides the target itself, each name breaks one part of the pattern: something after
        // .tmp, another target's name, a middle part that is not twelve hex digits, no leading
        // dot.
        string[] kept =
        [
            path,
            folder.File(".filessessionData.json.ABCDEFABCDEF.tmp.bak"),
            folder.File(".filescacheData.json.0123456789AB.tmp"),
            folder.File(".filessessionData.json.notourstmp.tmp"),
            folder.File("filessessionData.json.0123456789AB.tmp"),
        ];
        foreach (var f in stale.Concat(kept))
        {
            File.WriteAllText(f, "x");
            File.SetLastWriteTimeUtc(f, old);
        }

        // A young one may be another instance's write that is still going on.
        var young = folder.File(".filessessionData.json.000000000000.tmp");
        File.WriteAllText(young, "x");
        // The name fits the pattern but belongs to a directory. Directory.GetFiles does not list
        // directories, so it needs its own check at the end.
        Directory.CreateDirectory(folder.File(".filessessionData.json.111111111111.tmp"));

        _files.RemoveStaleTemporaryFiles(path, TimeSpan.FromMinutes(1));

        // Both sides are sorted because the file system promises no listing order.
        Assert.Equal(
            kept.Append(young).Order(StringComparer.Ordinal),
            Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal));
        Assert.True(Directory.Exists(folder.File(".filessessionData.json.111111111111.tmp")));
        // A missing folder means there is nothing to clean and must not throw.
        _files.RemoveStaleTemporaryFiles(folder.File("missing/file.json"), TimeSpan.Zero);
    }
}
