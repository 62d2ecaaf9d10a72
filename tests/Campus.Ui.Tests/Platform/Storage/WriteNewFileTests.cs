/*
 * Runs LocalFileOperations.WriteNewFile against real folders made by TempFolder and compares the
 * disk afterwards. The table test fills a downloads folder, saves one more file and checks its
 * name, its text and its untouched neighbours. The other tests cover a folder that does not exist
 * yet and one that cannot be created.
 */
using Campus.Ui.Platform.Storage;

namespace Campus.Ui.Tests.Platform.Storage;

/// <summary>Saving a file for the user: never over one that is there, whole or not at all.</summary>
public class WriteNewFileTests
{
    private readonly LocalFileOperations _files = new();

    /// <summary>
    /// Each row holds the entries already present and the name the new file must get. Numbering
    /// starts at 2, and a trailing slash marks an entry to create as a folder.
    /// </summary>
    public static TheoryData<string[], string> Taken => new()
    {
        { [], "week.ics" },
        { ["week.ics"], "week (2).ics" },
        { ["week.ics", "week (2).ics"], "week (3).ics" },
        // A gap is not filled past the first free name, and a folder of that name counts as taken.
        { ["week.ics", "week (3).ics"], "week (2).ics" },
        { ["week.ics/"], "week (2).ics" },
    };

    [Theory, MemberData(nameof(Taken))]
    public void The_first_free_name_is_taken_and_existing_files_keep_their_content(string[] existing, string expected)
    {
        using var folder = new TempFolder();
        var downloads = Path.Combine(folder.Path, "Downloads");
        Directory.CreateDirectory(downloads);
        foreach (var name in existing)
        {
            if (name.EndsWith('/'))
            {
                Directory.CreateDirectory(Path.Combine(downloads, name.TrimEnd('/')));
            }
            else
            {
                File.WriteAllText(Path.Combine(downloads, name), "kept " + name);
            }
        }

        // The Cyrillic word makes the read-back below fail if the text is saved in an encoding
        // that ReadAllText does not recognise.
        var path = _files.WriteNewFile(downloads, "week", ".ics", "BEGIN:VCALENDAR Київ");

        Assert.Equal(Path.Combine(downloads, expected), path);
        Assert.Equal("BEGIN:VCALENDAR Київ", File.ReadAllText(path));
        foreach (var name in existing.Where(n => !n.EndsWith('/')))
        {
            Assert.Equal("kept " + name, File.ReadAllText(Path.Combine(downloads, name)));
        }

        // Folders count as entries too, so the row with week.ics/ expects 2.
        Assert.Equal(existing.Length + 1, Directory.GetFileSystemEntries(downloads).Length); // no temporary file left
    }

    [Fact]
    public void A_missing_folder_is_made()
    {
        using var folder = new TempFolder();
        var downloads = Path.Combine(folder.Path, "a", "Downloads");
        Assert.Equal(Path.Combine(downloads, "week.ics"), _files.WriteNewFile(downloads, "week", ".ics", "x"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_throws_and_leaves_nothing()
    {
        using var folder = new TempFolder();
        // A plain file occupying the folder's path forces the failure without relying on access
        // rights, which would not stop a privileged user.
        var notAFolder = folder.File("Downloads");
        File.WriteAllText(notAFolder, "a file in the folder's place");

        // ThrowsAny also accepts types derived from IOException, where Throws would demand the
        // exact type.
        Assert.ThrowsAny<IOException>(() => _files.WriteNewFile(notAFolder, "week", ".ics", "x"));
        Assert.Equal("a file in the folder's place", File.ReadAllText(notAFolder));
        Assert.Single(Directory.GetFileSystemEntries(folder.Path));
    }
}
