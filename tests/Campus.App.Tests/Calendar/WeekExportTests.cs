/*
 * Runs the week export through a signed-in test app whose week comes from a scripted server reply,
 * with a temporary path standing in for the downloads folder. The tests get the app and the export
 * controller from Shown, start the export by tapping the button or calling Export, then read the
 * message line and the folder. Writing may end after the trigger returns, so tests that expect a
 * write or a failure go through WaitWritten before asserting. The empty week takes just one Step.
 */
using Campus.App.Controller.SSchedule;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Platform.Storage;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Calendar;

/// <summary>The week's export in the real layout against scripted weeks: what the line says when the file
/// cannot be written (and that nothing was), and what goes into the file.</summary>
public sealed class WeekExportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps the cases apart. The
    /// folder is not created here, because its absence is itself a result: a folder that exists was
    /// made by the export.
    /// </summary>
    private readonly string _downloads = Path.Combine(Path.GetTempPath(), "campus-downloads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A case that wrote nothing may have no folder, and Delete then throws
            // DirectoryNotFoundException, which is swallowed. Other failures still surface.
            Directory.Delete(_downloads, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>
    /// The caller owns the returned app and disposes it, which the tests do with a using over the
    /// tuple's first part.
    /// </summary>
    private async Task<(TestApp App, WeekExportController Export)> Shown(string week, IFileOperations? files = null, string? language = null)
    {
        var t = TestApp.SignedIn(services: s =>
        {
            // Answers for XDG_DOWNLOAD_DIR and gives null for other keys, so the machine's own
            // settings can't send the export to a real folder.
            s.With<IDownloadsFolder>(new XdgDownloadsFolder(k => k == "XDG_DOWNLOAD_DIR" ? _downloads : null));
            return files == null ? s : s.With(files);
        });
        if (language != null)
        {
            t.Model.currentLanguage = language;
        }

        t.Reply("/users/self/schedule/week/current", week);
        await t.OpenWeek();
        return (t, t.Host.Find<WeekExportController>("sScheduleBtnExport")!);
    }

    /// <summary>
    /// Lesson 5 is listed before lesson 4 although it falls a day later, so the file test can see
    /// the order change. It runs from 23:30 to 00:30, which puts its end on the 23rd, and its title
    /// holds the comma and semicolon that need escaping.
    /// </summary>
    private static string TwoLessons() => Week("2026-12-21T00:00:00",
        Lesson(5, "Chess, club; \"open\"", "2026-12-22T00:00:00", ("time_beg", "23:30:00"), ("time_end", "00:30:00"), ("links", new System.Text.Json.Nodes.JsonArray("https://meet.example/chess", "https://campus.example/chess"))),
        Lesson(4, "Math", "2026-12-21T00:00:00", ("has_checkin", true)));

    public static TheoryData<Exception, string> Failures => new()
    {
        { new IOException("No space left on device", 28), "The disk is full: the week was not saved in {0}. Free some space and try again." },
        { new IOException("Read-only file system", 30), "{0} can't be written to: the week was not saved." },
        { new UnauthorizedAccessException("Access to the path is denied."), "{0} can't be written to: the week was not saved." },
        { new IOException("Input/output error", 5), "The week was not saved in {0}: Input/output error" },
    };

    [Theory, MemberData(nameof(Failures))]
    public async Task A_file_that_cannot_be_written_is_said_and_nothing_is_left(Exception failure, string expected)
    {
        var (t, export) = await Shown(TwoLessons(), new FailingFileOperations(".ics", () => failure));
        using var _ = t;
        Assert.True(t.Host.Tap("sScheduleBtnExport").Reaches);
        await CalendarEndToEndTests.WaitWritten(t, export);

        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, expected, _downloads), t.Host.TextOf("sScheduleExportMessageText"));
        Assert.True(t.Host.IsVisible("sScheduleExportMessage"));
        Assert.Equal("", export.LastWritten);
        // The folder may exist after a failed write, but it must hold no entry at all, so a
        // leftover temporary file fails here too.
        Assert.False(Directory.Exists(_downloads) && Directory.EnumerateFileSystemEntries(_downloads).Any());

        // The week is still there: the next try writes it.
        Assert.Equal(2, export.ShownLessons().Count);
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task The_file_holds_each_lesson_once_with_escaped_texts_folded_lines_and_an_end_past_midnight()
    {
        var (t, export) = await Shown(TwoLessons(), language: "uk");
        using var _ = t;
        export.Export();
        await CalendarEndToEndTests.WaitWritten(t, export);

        Assert.Equal(Path.Combine(_downloads, "Тиждень Campus 2026-12-21.ics"), export.LastWritten);
        Assert.Equal($"2 заняття збережено в {export.LastWritten}", t.Host.TextOf("sScheduleExportMessageText"));
        var text = await File.ReadAllTextAsync(export.LastWritten);
        var raw = text.Split("\r\n");
        // The limit is counted in UTF-8 bytes, not characters: a Cyrillic letter takes two, so a
        // line of 40 such letters is already too long.
        Assert.All(raw, l => Assert.True(System.Text.Encoding.UTF8.GetByteCount(l) <= 75, l));
        // A line break followed by a space is a fold. Removing all three characters restores the
        // logical lines, so the checks below don't depend on where the folds fell.
        var lines = string.Join("\r\n", raw).Replace("\r\n ", "", StringComparison.Ordinal).Split("\r\n");
        Assert.Equal(["UID:lesson-4@campus-app", "UID:lesson-5@campus-app"], lines.Where(l => l.StartsWith("UID:", StringComparison.Ordinal)));
        Assert.Contains("DTSTART:20261222T233000", lines);
        Assert.Contains("DTEND:20261223T003000", lines);
        Assert.Contains("SUMMARY:Chess\\, club\\; \"open\"", lines);
        Assert.Contains("DESCRIPTION:Викладач: Olena K\\nhttps://meet.example/chess\\nhttps://campus.example/chess\\nНе відмічено", lines);
        Assert.Contains("URL:https://meet.example/chess", lines);
        Assert.Contains("X-CAMPUS-CHECKED-IN:TRUE", lines);
        // The text ends with a line break, so the split yields an empty last element and the
        // closing line is the one before it.
        Assert.Equal("END:VCALENDAR", lines[^2]);
        Assert.Equal("", lines[^1]);
    }

    [Fact]
    public async Task A_week_without_lessons_writes_no_file_and_says_so()
    {
        var (t, export) = await Shown(Week("2026-12-21T00:00:00"));
        using var _ = t;
        Assert.True(t.Host.Tap("sScheduleBtnExport").Reaches);
        t.Host.Step();
        Assert.Equal("There are no lessons in this week to export.", t.Host.TextOf("sScheduleExportMessageText"));
        Assert.False(Directory.Exists(_downloads));
    }
}
