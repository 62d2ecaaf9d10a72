/*
 * Runs the app over a temporary data folder with scripted server answers and checks the life of
 * the kept copy: writing, reading back, refusal and removal. Tests that need two starts share one
 * folder between two TestApp instances, disposing the first before the second begins. Writes
 * finish apart from the app's frames, so KeptCopyController.Settled is awaited before the store
 * file is inspected. SessionFolder and StorePath also serve the other kept-copy tests.
 */
using Campus.App.Controller.Network;
using Campus.App.Data.Common;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Json;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Testing;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Offline;

/// <summary>The kept copy through the real layout: written from good answers, read at a start without the server, refused when it is not ours.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class KeptCopyTests
{
    /// <summary>
    /// Must agree with the user_id in SessionFolder, the id in Profile and the literal 7 that the
    /// "other account" case replaces.
    /// </summary>
    private const int UserId = 7;
    private const string Monday = "2026-12-21T00:00:00";
    private const string ProfilePath = "/users/self/profile";
    private const string TodayPath = "/users/self/schedule/today";
    private const string Current = "/users/self/schedule/week/current";
    private const string Profile = "{\"id\":7,\"first_name\":\"Ann\",\"full_name\":\"Ann Koval\",\"balance\":{\"value\":2.5,\"max_value\":10}}";

    /// <summary>
    /// Pairs a kind of bad store, built by the switch in the test below, with a fragment its log
    /// line must contain.
    /// </summary>
    public static TheoryData<string, string> BadFiles()
    {
        var cases = new TheoryData<string, string>
        {
            { "truncated", "Kept copy ignored, " },
            { "other version", "of version 99" },
            { "other account", "another account" },
            { "too large", "larger than" },
            { "folder", "a folder is in its place" },

            // Held with no sharing by another open: refused to the superuser as well, so this unreadable
            // store is tried wherever the tests run.
            { "held", "unreadable" },
        };

        // The owner's rights do not bind the superuser, who reads a file of mode 000 all the same.
        if (!Environment.IsPrivilegedProcess)
        {
            cases.Add("mode 000", "unreadable");
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_store_that_is_not_ours_is_ignored_with_one_line_and_replaced_by_the_next_answer(string kind, string reason)
    {
        using var folder = SessionFolder();
        var path = StorePath(folder);
        // The smallest valid copy for this user. Most cases spoil it in one respect only, so the
        // logged reason can come from nothing else.
        var good = JsonRecords.Write(new KeptCopyData { version = KeptCopyController.CurrentVersion, user_id = UserId });
        FileStream? holder = null;
        switch (kind)
        {
            case "truncated": File.WriteAllText(path, good[..(good.Length / 2)]); break;
            // The replacement needs compact JSON and a current version of 1. If CurrentVersion
            // changes, nothing is replaced, the copy stays good and the case fails.
            case "other version": File.WriteAllText(path, good.Replace("\"version\":1", "\"version\":99", StringComparison.Ordinal)); break;
            case "other account": File.WriteAllText(path, good.Replace("\"user_id\":7", "\"user_id\":8", StringComparison.Ordinal)); break;
            // Drops the closing brace, adds one property with MaxBytes letters and closes the
            // object again, so the text is still valid JSON and only its size is wrong.
            case "too large": File.WriteAllText(path, good[..^1] + ",\"x\":\"" + new string('a', (int)KeptCopyController.MaxBytes) + "\"}"); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "held":
                File.WriteAllText(path, good);
                // The handle stays open until the test ends. The reads of this path further down
                // can therefore succeed only if the next write put a new file in its place instead
                // of writing into the held one.
                holder = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                break;
            default:
                File.WriteAllText(path, good);
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }

        // The holder is null in the other cases, which a using declaration accepts.
        using var held = holder;
        using var t = TestApp.SignedIn(folder: folder, script: a => a.Reply(ProfilePath, Profile));
        await t.Idle();

        var line = Assert.Single(t.Log.Lines, l => l.StartsWith("Kept copy", StringComparison.Ordinal));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.True(t.Host.IsVisible("sProfile"));
        Assert.Contains("Ann", t.Host.TextOf("sProfileFullName"), StringComparison.Ordinal);
        // The profile on screen came from the server's answer, so no time of an older copy is
        // shown.
        Assert.False(t.Host.IsVisible("gUpdatedStamp"));

        await KeptCopyController.Settled();
        if (kind == "folder")
        {
            // Nothing is removed to make room: the folder stays, and so does the app.
            Assert.True(Directory.Exists(path));
            return;
        }

        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var copy = KeptCopyController.ReadFile(new LocalFileOperations(), path, UserId);
        Assert.NotNull(copy);
        Assert.Equal("Ann", copy.profile.record.first_name);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // Both tokens written by SessionFolder begin with "token-", so this one search covers the
        // pair.
        Assert.DoesNotContain("token-", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_start_without_the_server_builds_the_kept_profile_today_and_week_and_the_answers_replace_them()
    {
        using var folder = SessionFolder();
        using (var online = TestApp.SignedIn(folder: folder, script: a =>
        {
            a.Reply(ProfilePath, Profile);
            a.Reply(TodayPath, Today(Lesson(11, "Math")));
            a.Reply(Current, Week(Monday, Lesson(11, "Math", "2026-12-23T00:00:00")));
        }))
        {
            await online.Idle();
            await online.OpenToday();
            await online.OpenWeek();
            // The same count is expected below from the kept copy and again from the fresh
            // answers.
            Assert.Equal(2, online.TodayCards.Count);
            await KeptCopyController.Settled();
        }

        using var t = TestApp.SignedIn(folder: folder, script: a =>
        {
            // An hour between the two starts tells their times apart: the stamp must give 10:00,
            // when the copy was saved, and not the time of this start.
            a.Clock.Local = a.Clock.Local.AddHours(1);
            a.Http.Fallback = ScriptedReply.Dropped();
            a.Reply(ProfilePath, _ => ScriptedReply.Dropped());
            a.Reply(TodayPath, _ => ScriptedReply.Dropped());
            a.Reply(Current, _ => ScriptedReply.Dropped());
        });
        await t.Idle();

        Assert.Contains("Ann", t.Host.TextOf("sProfileFullName"), StringComparison.Ordinal);
        Assert.Equal("Updated 10:00", t.Host.TextOf("gUpdatedStamp"));
        Assert.True(t.Host.IsVisible("gServerBanner"), string.Join(" / ", t.Http.Requests.Select(r => r.Url)) + " // " + string.Join(" / ", t.Log.Lines.TakeLast(8)));

        // Opening each list clears it and asks the server; without an answer the kept copy comes back.
        await t.OpenToday();
        Assert.Equal(2, t.TodayCards.Count);
        Assert.False(t.Host.Node("sProfileTodayFailed").ActiveSelf);
        Assert.False(t.View.sProfileLoaderHelper.Node.ActiveSelf);
        await t.OpenWeek();
        Assert.Equal(7, t.Slides(1).Count);
        Assert.NotEmpty(t.Lessons.sScheduleList);
        Assert.True(t.Host.IsVisible("gUpdatedStampWeek"));

        // The server answers again: the failed reads go once more, and what they build is fresh.
        t.Reply(ProfilePath, Profile.Replace("Ann Koval", "Anna Koval", StringComparison.Ordinal));
        t.Reply(TodayPath, Today(Lesson(12, "Art")));
        t.Reply(Current, Week(Monday, Lesson(12, "Art", "2026-12-23T00:00:00")));
        t.Http.Fallback = ScriptedReply.Json("[]");
        t.Http.Route("GET", TestApp.ScriptedRoute + "/ping", _ => TestApp.Json("{\"ok\":true}"));
        // Moves on in half-second steps until the banner goes. The bound is the last reconnect
        // delay plus one second, so a banner that stays ends the loop and fails the assertion
        // after it.
        for (var waited = 0.0; t.Host.IsVisible("gServerBanner") && waited <= ReconnectController.Delays[^1] + 1; waited += 0.5)
        {
            await t.Host.WaitAsync(0.5);
        }

        await t.Idle();

        Assert.False(t.Host.IsVisible("gServerBanner"), t.Requests("/ping") + " probes; " + string.Join(" / ", t.Log.Lines.TakeLast(6)));
        Assert.Contains("Anna", t.Host.TextOf("sProfileFullName"), StringComparison.Ordinal);
        // Cards of the earlier build may still be in the list after being destroyed, so only live
        // ones count.
        Assert.Equal(2, t.TodayCards.Count(c => !c.IsDestroyed));
        Assert.False(t.Host.Node("gUpdatedStamp").ActiveSelf);
        Assert.False(t.Host.Node("gUpdatedStampWeek").ActiveSelf);
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task Sign_out_removes_the_store_with_the_session()
    {
        using var folder = SessionFolder();
        using var t = TestApp.SignedIn(folder: folder, script: a => a.Reply(ProfilePath, Profile));
        await t.Idle();
        await KeptCopyController.Settled();
        // Without this check, the missing file at the end could just mean that none was ever
        // written.
        Assert.True(File.Exists(StorePath(folder)));

        t.App.Notify("s_profile_sign_out", null, []);
        await t.Idle();
        // A write still under way at sign-out could bring the file back, so the check waits until
        // writing is over.
        await KeptCopyController.Settled();

        Assert.False(File.Exists(StorePath(folder)));
        Assert.False(File.Exists(folder.SessionFile));
    }

    /// <summary>
    /// The calendar day decides, not the hours passed: 23:59 on 22 December is about 14 hours
    /// before 14:05 on the 23rd, yet it gets its date while the later one shows only a time.
    /// </summary>
    public static TheoryData<string, string, string> Stamps() => new()
    {
        { "en", "2026-12-23T14:05:00Z", "Updated 14:05" },
        { "en", "2026-12-22T23:59:00Z", "Updated 22 Dec, 23:59" },
        { "uk", "2026-12-23T14:05:00Z", "Оновлено 14:05" },
        { "uk", "2026-05-28T14:05:00Z", "Оновлено 28 трав., 14:05" },
    };

    [Theory]
    [MemberData(nameof(Stamps))]
    public async Task The_stamp_says_the_time_of_today_and_the_day_before_that_in_the_current_language(string language, string saved, string expected)
    {
        using var t = TestApp.SignedIn();
        await t.Idle();
        t.Model.currentLanguage = language;
        var when = DateTimeOffset.Parse(saved, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, KeptCopyController.StampText(t.Model, when, t.Clock));
    }

    /// <summary>
    /// Makes a data folder with a stored session for user 7, so an app started on it finds that
    /// user signed in. The caller owns the folder and disposes it.
    /// </summary>
    internal static TempDataFolder SessionFolder()
    {
        var folder = new TempDataFolder();
        File.WriteAllText(folder.SessionFile, "{\"jti\":\"j\",\"access_token\":\"token-abc\",\"refresh_token\":\"token-def\",\"user_id\":7}");
        return folder;
    }

    internal static string StorePath(TempDataFolder folder) => Path.Combine(folder.Files, KeptCopyController.FileName);
}
