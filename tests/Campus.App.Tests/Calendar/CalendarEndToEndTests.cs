/*
 * Runs a signed-in app over real sockets, with the server shared by the tests of the class and a
 * downloads folder of its own for each test. The feed test follows one address through the panel,
 * the clipboard and plain HTTP requests, then replaces it and asks for both. The export test
 * compares the saved file with the lessons the page showed before the tap. Writing goes on beside
 * the frames, so WaitWritten has to come between a tap on export and any look at the file.
 */
using System.Net;
using Campus.App.Controller.SProfile;
using Campus.App.Controller.SSchedule;
using Campus.App.Tests.EndToEnd;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Platform.Storage;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Calendar;

/// <summary>The calendar feed in the settings and the week's export, through the real layout against the real companion server.</summary>
public sealed class CalendarEndToEndTests(CompanionServer server) : IClassFixture<CompanionServer>, IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no test finds files left by another and the
    /// first export gets the name without a number.
    /// </summary>
    private readonly string _downloads = Path.Combine(Path.GetTempPath(), "campus-downloads-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Apart from the app's own network, this client carries no sign-in, so an OK answer shows that
    /// the address alone is enough to read the feed.
    /// </summary>
    private static readonly HttpClient Http = new();

    public void Dispose()
    {
        try
        {
            // The feed test saves nothing, so the folder may never have been created; that is a
            // normal end and not a failure.
            Directory.Delete(_downloads, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private async Task<TestApp> SignedIn()
    {
        // A real socket handler takes the place of scripted replies, and the lookup answers for
        // the downloads key alone, which keeps exports out of the user's own folder.
        var t = new TestApp(devRoute: server.ApiRoute, network: new SocketsHttpHandler(),
            services: s => s.With<IDownloadsFolder>(new XdgDownloadsFolder(k => k == "XDG_DOWNLOAD_DIR" ? _downloads : null))).Start();
        await t.SignInThroughForms();
        return t;
    }


    [Fact]
    public async Task The_settings_show_the_feed_address_as_text_and_code_copy_it_and_make_a_new_one_that_revokes_the_old()
    {
        using var t = await SignedIn();
        t.App.Notify(s_profile_open_settings_lang, null, []);
        await t.Idle();
        await t.TapAndSettle("Calendar feed");
        Assert.True(t.Host.IsVisible("sSettingsCalendar"));
        Assert.True(t.Host.Node("sSettingsLang").ActiveInHierarchy, "the language page is not under the panel");
        var feed = t.Host.Find<CalendarFeedController>("sSettingsBtnOpenCalendar")!;
        // Kept in a variable because Shown changes with the reset, and the old address is needed
        // afterwards to see it refused.
        var url = feed.Shown;
        Assert.StartsWith(server.ApiRoute + "/calendar/", url, StringComparison.Ordinal);
        Assert.EndsWith(".ics", url, StringComparison.Ordinal);
        Assert.Equal(url, t.Host.TextOf("sSettingsCalendarAddress"));
        Assert.NotNull(t.Host.ImageOf("sSettingsCalendarQr"));
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(url)).StatusCode);

        await t.TapAndSettle("sSettingsCalendarCopy");
        Assert.Equal(url, t.Host.Services.Clipboard.GetText());
        Assert.StartsWith("Address copied.", t.Host.TextOf("sSettingsCalendarStatus"), StringComparison.Ordinal);

        await t.TapAndSettle("sSettingsCalendarReset");
        var fresh = feed.Shown;
        Assert.NotEqual(url, fresh);
        Assert.Equal(fresh, t.Host.TextOf("sSettingsCalendarAddress"));
        Assert.StartsWith("New address made.", t.Host.TextOf("sSettingsCalendarStatus"), StringComparison.Ordinal);
        // The old address must answer 404 while the new one works; a reset that only added an
        // address would leave the old feed readable.
        Assert.Equal(HttpStatusCode.NotFound, (await Http.GetAsync(url)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Http.GetAsync(fresh)).StatusCode);

        // The panel closes with the settings; opened again, it asks again and names the same address.
        t.App.Notify(s_profile_close_settings, null, []);
        t.App.Notify(s_profile_open_settings_lang, null, []);
        await t.Idle();
        Assert.False(t.Host.IsVisible("sSettingsCalendar"));
        await t.TapAndSettle("sSettingsBtnOpenCalendar");
        // Opening the panel again gives the address from the reset, so asking for it does not make
        // another one.
        Assert.Equal(fresh, feed.Shown);
        await t.TapAndSettle("sSettingsCalendarBack");
        Assert.False(t.Host.IsVisible("sSettingsCalendar"));
        // Back closes the panel alone; the language page beneath it stays open.
        Assert.True(t.Host.IsVisible("s_settings_lang_save"));
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task The_week_shown_is_saved_into_the_downloads_folder_under_a_new_name_each_time_and_the_line_says_where()
    {
        using var t = await SignedIn();
        await t.TapAndSettle("sBMenuToggleSchedule");
        var export = t.Host.Find<WeekExportController>("sScheduleBtnExport")!;
        // Read before the tap, since these lessons give the expected count, ids and order for both
        // the message and the file.
        var lessons = export.ShownLessons();
        Assert.NotEmpty(lessons);

        Assert.True(t.Host.Tap("sScheduleBtnExport").Reaches);
        await WaitWritten(t, export);
        var first = export.LastWritten;
        Assert.Equal(_downloads, Path.GetDirectoryName(first));
        Assert.Matches(@"^Campus week \d{4}-\d{2}-\d{2}\.ics$", Path.GetFileName(first));
        Assert.True(t.Host.IsVisible("sScheduleExportMessage"));
        Assert.Equal($"{lessons.Count} lessons saved to {first}", t.Host.TextOf("sScheduleExportMessageText"));

        var text = await File.ReadAllTextAsync(first);
        var uids = text.Split("\r\n").Where(l => l.StartsWith("UID:", StringComparison.Ordinal)).ToList();
        // Comparing the sequences checks the order too: the file lists the lessons as the page
        // does, one UID for each.
        Assert.Equal(lessons.Select(l => $"UID:lesson-{l.id}@campus-app"), uids);
        Assert.Equal(lessons.Count, text.Split("\r\n").Count(l => l == "BEGIN:VEVENT"));

        // Again: a second file beside the first, which stays as it was.
        Assert.True(t.Host.Tap("sScheduleBtnExport").Reaches);
        await WaitWritten(t, export);
        // The number goes before the extension, so a second export of "Campus week 2026-12-21.ics"
        // is named "Campus week 2026-12-21 (2).ics".
        Assert.Equal(Path.Combine(_downloads, Path.GetFileNameWithoutExtension(first) + " (2).ics"), export.LastWritten);
        Assert.Equal(text, await File.ReadAllTextAsync(first));

        // The line goes by itself after a while.
        t.Host.Advance(export.messageSeconds + 1);
        await t.Idle();
        // The clock was moved one second past the time the message stays, so it must be gone
        // without a tap.
        Assert.False(t.Host.IsVisible("sScheduleExportMessage"));
        Assert.Empty(t.Host.Errors);
    }

    /// <summary>
    /// Call it after the tap has started the export: if nothing is being written, it returns at
    /// once. It polls up to 500 times, 10 ms apart, so it gives up after roughly five seconds or a
    /// little more and fails with a message of its own.
    /// </summary>
    internal static async Task WaitWritten(TestApp t, WeekExportController export)
    {
        for (var i = 0; i < 500 && export.IsWriting; i++)
        {
            // Frames only: waiting for idle would skip the time the line stays for.
            await Task.Delay(10);
            t.Host.Step();
        }

        Assert.False(export.IsWriting, "the week's file was never written");
    }
}
