/*
 * Exercises FolderResourceStore, which turns a resource name into a file under its root folder.
 * Each test builds a real folder tree with CreateRoot, points a store at it and compares what
 * comes back. A name that matches no file and a name that is refused both yield null, so the
 * refusal test also counts the lines written to a MemoryDebugLog, which DebugLog.Use installs for
 * the length of the using block.
 */
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Resources;

namespace Campus.Ui.Tests.Platform.Resources;

public class FolderResourceStoreTests
{
    [Theory]
    [InlineData("Data/languageData", "json table")]
    [InlineData("Data/languageData.json", "json table")]
    [InlineData("Data/notes", "plain notes")]
    [InlineData("Data/raw.bin", "exact name")]
    [InlineData("Data\\languageData", "json table")]
    [InlineData("Data/missing", null)]
    [InlineData("Data", null)]
    public void Finds_resources_by_name_with_or_without_extension(string name, string? expected)
    {
        using var root = CreateRoot();

        Assert.Equal(expected, new FolderResourceStore(root.Path).LoadText(name));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("/etc/hostname")]
    [InlineData("./Data/notes")]
    [InlineData("Data//notes")]
    [InlineData("")]
    public void Refuses_names_that_leave_the_root(string name)
    {
        using var root = CreateRoot();
        // The store is rooted one level down, in res, so ../secret would land on the existing
        // secret.json if the name were followed.
        var store = new FolderResourceStore(Path.Combine(root.Path, "res"));
        var log = new MemoryDebugLog();

        using (DebugLog.Use(log))
        {
            Assert.Null(store.LoadText(name));
            Assert.Null(store.LoadBytes(name));
        }

        // Two refused loads, two lines: a refusal is reported as well as answered with null.
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void Loads_bytes_unchanged()
    {
        using var root = CreateRoot();

        Assert.Equal("exact name"u8.ToArray(), new FolderResourceStore(root.Path).LoadBytes("Data/raw.bin"));
    }

    private static TempFolder CreateRoot()
    {
        var root = new TempFolder();
        Directory.CreateDirectory(root.File("Data"));
        File.WriteAllText(root.File("Data/languageData.json"), "json table");
        // Shares its stem with the json file, so a lookup without extension has two candidates and
        // must pick json.
        File.WriteAllText(root.File("Data/languageData.txt"), "text table");
        File.WriteAllText(root.File("Data/notes.txt"), "plain notes");
        File.WriteAllText(root.File("Data/raw.bin"), "exact name");
        File.WriteAllText(root.File("secret.json"), "outside");
        Directory.CreateDirectory(root.File("res"));
        return root;
    }
}
