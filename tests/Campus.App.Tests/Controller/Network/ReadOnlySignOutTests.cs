using Campus.App.Tests.Registration;
using Campus.App.Tests.Support;

namespace Campus.App.Tests.Controller.Network;

/// <summary>Signing out where the session file cannot be deleted: a real read-only folder, and a real read-only file in it.</summary>
public sealed class ReadOnlySignOutTests
{
    private const string Stored = """{"jti":"j","access_token":"tok","refresh_token":"ref","user_id":7}""";

    // What turns read-only → the language, what the file holds after the sign-out (null: gone, "":
    // emptied where it lies), and whether a later start, still read-only, says the session stayed
    // (it still holds the tokens). An emptied file goes at the first start that may remove it.
    public static TheoryData<string, string, string?, bool> Cases => new()
    {
        { "nothing", "en", null, false },
        { "folder", "en", "", false },
        { "folder", "uk", "", false },
        { "folder and file", "en", Stored, true },
        { "folder and file", "uk", Stored, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Sign_out_ends_in_memory_says_the_file_stayed_and_a_later_start_does_not_sign_in_from_what_stayed(
        string readOnly, string language, string? fileAfter, bool noticeLater)
    {
        using var confined = ConfinedFolder.Start();
        var folder = new TempDataFolder(confined.Path);
        File.WriteAllText(folder.SessionFile, Stored);
        File.WriteAllText(folder.CacheFile, $$"""{"cache_date":"x","user_language":"{{language}}"}""");
        var notice = language == "uk"
            ? "Не вдалося видалити збережений сеанс із цього комп'ютера."
            : "Couldn't remove the saved session from this computer.";
        using (var t = new TestApp(folder: folder).Start())
        {
            await t.Settle();
            Assert.True(t.Shown("gStudentProfile"), "the stored session did not sign in");
            Assert.False(t.Shown("gSessionNotice"));

            // The folder turns read-only while the student is signed in.
            if (readOnly == "folder")
            {
                confined.KeepWritable(Path.GetFileName(folder.SessionFile));
            }

            if (readOnly != "nothing")
            {
                confined.ReadOnly();
            }

            t.Tap("s_profile_open_settings_personal");
            t.Tap("sSignOut");
            await t.Settle();

            Assert.True(t.Shown("rLang"), "sign-out did not return to the language screen");
            Assert.False(t.Shown("gStudentProfile"));
            Assert.Equal("", t.Model.signInResData.access_token ?? "");
            Assert.Contains(t.Http.Requests, r => r.Method == "POST" && r.PathAndQuery.EndsWith("/auth/sign-out", StringComparison.Ordinal));
            Assert.Equal(fileAfter != null, t.Shown("gSessionNotice"));
            if (fileAfter != null)
            {
                Assert.Equal(notice, t.Host.TextOf("gSessionNoticeText"));
            }

            Assert.Equal(fileAfter, File.Exists(folder.SessionFile) ? File.ReadAllText(folder.SessionFile) : null);
            Assert.Empty(t.Errors);
        }

        using (var later = new TestApp(folder: folder).Start())
        {
            await later.Settle();
            Assert.True(later.Shown("rLang"), "a later start signed in again");
            Assert.Equal(noticeLater, later.Shown("gSessionNotice"));
            Assert.Empty(later.Errors);
        }

        if (fileAfter != "")
        {
            // Nothing was written at the sign-out, so a file that turns writable again is an
            // ordinary session once more; the notice has told the student it stayed.
            return;
        }

        confined.Writable();
        using (var fixedUp = new TestApp(folder: folder).Start())
        {
            await fixedUp.Settle();
            Assert.True(fixedUp.Shown("rLang"), "a start with the folder writable again signed in");
            Assert.False(fixedUp.Shown("gSessionNotice"));
            Assert.False(File.Exists(folder.SessionFile), "the leftover outlived a start with the folder writable");
            Assert.Empty(fixedUp.Errors);
        }
    }
}
