/*
 * Checks how lessons are placed against the clock, first in LessonClock alone and then on the
 * cards of the running app. The pure tests feed times to TrySpan, NextBegin, At and NextChange.
 * The app tests sign in at a chosen local time, serve today's lessons, and read badges, progress
 * bars, the heading and the check-in button from the cards. Some of them also script the server's
 * check-in window, which has to be set while the app starts. Moving the clock and stepping a frame
 * stands for time passing.
 */
using Campus.App.Controller.SSchedule;
using Campus.App.Data.SSchedule;
using Campus.App.Enums;
using Campus.App.Tests.Model;
using Campus.App.Tests.Support;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Schedule;

public sealed class LessonStateTests
{
    private const string TodayPath = "/users/self/schedule/today";
    private const string WindowPath = "/dc/checkin-window";
    /// <summary>
    /// Midnight of the day under test; the times in these tests are offsets from it, and an offset
    /// past 24 hours falls on the next day.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 23);

    private static SScheduleTodResData Record(string date, string begin, string end) => new() { date_event = date, time_beg = begin, time_end = end };

    /// <summary>
    /// Minutes count to the start for Next and to the end for Now. A part minute is not dropped: at
    /// 09:35:30 a 10:00 lesson is 24.5 minutes off and 25 is expected. The start belongs to the
    /// lesson and the end does not, so 10:00 is already Now with 90 minutes left, and 11:30 is
    /// Ended.
    /// </summary>
    public static TheoryData<string, string, string, double, LessonStateKind, int> States => new()
    {
        // lesson (date, start, end), minutes from the day's midnight to now, then the state and its minutes
        { "2026-12-23T00:00:00", "10:00:00", "11:30:00", 9 * 60 + 35, LessonStateKind.Next, 25 },
        { "2026-12-23T00:00:00", "10:00:00", "11:30:00", (9 * 60) + 35.5, LessonStateKind.Next, 25 },
        { "2026-12-23T00:00:00", "10:00:00", "11:30:00", 10 * 60, LessonStateKind.Now, 90 },
        { "2026-12-23T00:00:00", "10:00:00", "11:30:00", 11 * 60 + 5, LessonStateKind.Now, 25 },
        { "2026-12-23T00:00:00", "10:00:00", "11:30:00", 11 * 60 + 30, LessonStateKind.Ended, 0 },
        { "2026-12-23T00:00:00", "10:00:00", "11:30:00", 23 * 60, LessonStateKind.Ended, 0 },
        // over midnight: it runs on into the next day, and ends there
        { "2026-12-23T00:00:00", "23:00:00", "01:00:00", 24 * 60 + 30, LessonStateKind.Now, 30 },
        { "2026-12-23T00:00:00", "23:00:00", "01:00:00", 25 * 60, LessonStateKind.Ended, 0 },
        // tomorrow's first lesson is not today's next one, however close midnight is
        { "2026-12-24T00:00:00", "00:15:00", "01:00:00", 23 * 60 + 50, LessonStateKind.None, 0 },
        { "2026-12-24T00:00:00", "00:15:00", "01:00:00", 24 * 60, LessonStateKind.Next, 15 },
        { "2026-12-22T00:00:00", "10:00:00", "11:00:00", 9 * 60, LessonStateKind.Ended, 0 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void A_lessons_state_follows_the_clock(string date, string begin, string end, double minutesNow, LessonStateKind state, int minutes)
    {
        var now = Day.AddMinutes(minutesNow);
        Assert.True(LessonClock.TrySpan(Record(date, begin, end), Day, out var b, out var e));
        // This lesson's own start is the only candidate for the next one, so the row's result
        // depends on its times alone.
        var moment = LessonClock.At(b, e, now, LessonClock.NextBegin([b], now), null);

        Assert.Equal((state, minutes), (moment.State, moment.Minutes));
        // The next change must lie strictly after now, for an ended lesson too; a moment already
        // reached would be due again at once.
        Assert.True(LessonClock.NextChange(b, e, now, moment, null) > now);
    }

    [Fact]
    public void Only_the_first_lesson_still_to_come_today_is_next()
    {
        var now = Day.AddHours(9);
        // The starts are deliberately out of order, so the answer has to be the earliest one after
        // 09:00 and not the first in the list. Tomorrow's 09:00 is there for the second check: at
        // 14:00 it is the only start still ahead, yet the result is null.
        DateTime[] begins = [Day.AddHours(13), Day.AddHours(10), Day.AddHours(8), Day.AddDays(1).AddHours(9)];
        Assert.Equal(Day.AddHours(10), LessonClock.NextBegin(begins, now));
        Assert.Null(LessonClock.NextBegin(begins, Day.AddHours(14)));
    }

    /// <summary>
    /// Both edges belong to the window. It closes at 11:05, which is 80 minutes after 09:45, so 80
    /// * 60 seconds is still Open and one second more is Closed.
    /// </summary>
    public static TheoryData<double, CheckInWindowKind> WindowEdges => new()
    {
        // seconds from 09:45 (10:00 less 15 minutes) to now; the lesson ends 11:00, the window 5 minutes later
        { -1, CheckInWindowKind.NotYet },
        { 0, CheckInWindowKind.Open },
        { 80 * 60, CheckInWindowKind.Open },
        { (80 * 60) + 1, CheckInWindowKind.Closed },
    };

    [Theory]
    [MemberData(nameof(WindowEdges))]
    public async Task The_check_in_button_is_enabled_only_inside_the_servers_window(double seconds, CheckInWindowKind expected)
    {
        // The window goes in as a start-up script because a reply set after SignedIn returns could
        // come too late for the app's first requests.
        using var t = TestApp.SignedIn(Day.AddHours(9).AddMinutes(45).AddSeconds(seconds), script: Window(15, 5));
        t.Reply(TodayPath, Today(Lesson(11, "Math", with: [("time_beg", "10:00:00"), ("time_end", "11:00:00")])));
        await t.OpenToday();

        var button = t.TodayCards[0].Find<SScheduleCheckInButtonView>()!;
        // The button is closed on either side of the window; only the reason text tells too early
        // from too late.
        Assert.Equal(expected != CheckInWindowKind.Open, button.IsClosed);
        var reason = t.TodayCards[0].FindNode("checkInReason")!;
        Assert.Equal(expected != CheckInWindowKind.Open, reason.ActiveSelf);
        if (expected != CheckInWindowKind.Open)
        {
            Assert.Equal(expected == CheckInWindowKind.NotYet ? "Check-in opens at 09:45" : "Check-in closed", reason.GetComponent<UiLabel>()!.Text);
        }

        // A tap outside the window asks the server nothing; inside, the server's dialog decides.
        button.Node.GetComponent<UiButton>()!.Click();
        await t.Idle();
        Assert.Equal(expected == CheckInWindowKind.Open ? 1 : 0, t.Requests("/users/self/checkin"));
    }

    [Fact]
    public async Task Without_the_servers_window_every_check_in_button_stays_for_the_server_to_judge()
    {
        // The window request fails with a 500, and 23:00 is long past the lesson. The badge still
        // says Ended while the button stays open, so an unknown window must not be replaced by a
        // guess from the lesson's times.
        using var t = TestApp.SignedIn(Day.AddHours(23), script: a => a.Reply(WindowPath, "", status: 500));
        t.Reply(TodayPath, Today(Lesson(11, "Math")));
        await t.OpenToday();

        Assert.False(t.TodayCards[0].Find<SScheduleCheckInButtonView>()!.IsClosed);
        Assert.Equal("Ended", Badge(t.TodayCards[0]));
    }

    [Fact]
    public async Task Cards_say_ended_now_and_next_and_change_by_themselves_when_the_time_comes()
    {
        using var t = TestApp.SignedIn(Day.AddHours(10), script: Window(30, 0));
        t.Reply(TodayPath, Today(
            Lesson(11, "Early", with: [("time_beg", "08:00:00"), ("time_end", "09:00:00")]),
            Lesson(12, "Math", with: [("time_beg", "09:30:00"), ("time_end", "10:30:00")]),
            Lesson(13, "Art", with: [("time_beg", "10:45:00"), ("time_end", "11:30:00")]),
            Lesson(14, "Music", with: [("time_beg", "13:00:00"), ("time_end", "14:00:00")])));
        await t.OpenToday();
        // Even indexes are the short cards, since a lesson adds a short card and then a full one.
        var shorts = new[] { 0, 2, 4, 6 }.Select(i => t.TodayCards[i]).ToArray();

        // At 10:00 Math has run 30 of its 60 minutes, hence 30 min left and a fill of 0.5. Art
        // starts in 45 minutes and is the next one; Music is also still to come but gets no badge,
        // as only the first such lesson is Next.
        Assert.Equal(["Ended", "Now · 30 min left", "Next · in 45 min", ""], shorts.Select(Badge));
        Assert.Equal([false, true, false, false], shorts.Select(c => c.FindNode("lessonProgress")!.ActiveSelf));
        Assert.Equal(0.5f, shorts[1].FindNode("lessonProgressFill")!.AnchorMax.X, 2);
        Assert.Equal("Today", t.Host.TextOf("sProfileTodayHeading"));

        // Nothing is due: frames pass without working the cards out again.
        var states = t.App.controller.lessonStateController;
        // The pass counter must stand still over 30 frames with an unchanged clock, which guards
        // against recomputing the cards on every frame.
        var passes = states.Passes;
        for (var i = 0; i < 30; i++)
        {
            t.Host.Step();
        }

        Assert.Equal(passes, states.Passes);

        // No new fetch is made: one frame after the clock moves must be enough. Music is now 135
        // minutes away, so its badge gives the start time instead of a countdown.
        t.Clock.Local = Day.AddHours(10).AddMinutes(45);
        t.Host.Step();
        Assert.Equal(["Ended", "Ended", "Now · 45 min left", "Next · at 13:00"], shorts.Select(Badge));

        // A full 60 minutes remain here, and the badge names the end time, whereas 45 minutes left
        // was shown as a countdown.
        t.Clock.Local = Day.AddHours(13);
        t.Host.Step();
        Assert.Equal(["Ended", "Ended", "Ended", "Now · until 14:00"], shorts.Select(Badge));

        t.Clock.Local = Day.AddHours(14);
        t.Host.Step();
        Assert.All(shorts, c => Assert.Equal("Ended", Badge(c)));
        Assert.Equal("No more lessons today", t.Host.TextOf("sProfileTodayHeading"));
    }

    public static TheoryData<UiColorScheme> Schemes => [UiColorScheme.Light, UiColorScheme.Dark];

    [Theory]
    [MemberData(nameof(Schemes))]
    public async Task An_ended_card_is_dimmed_yet_every_text_on_it_reads_at_4_5_to_1(UiColorScheme scheme)
    {
        using var t = TestApp.SignedIn(Day.AddHours(12), script: Window(30, 0));
        t.Reply(TodayPath, Today(Lesson(11, "Math", with: ("color", "#F2C94C"))));
        await t.OpenToday();
        // The scheme changes after the cards are built, so their colours have to follow it on the
        // next frame.
        t.Host.Tree.ColorScheme = scheme;
        t.Host.Step();
        var card = t.TodayCards[0];

        // An ended card loses the lesson's tint, so the contrast is measured against what lies
        // behind the card.
        Assert.Equal(UiColor.Transparent, card.GetComponent<UiImage>()!.Color);
        var shown = t.Host.Root.DescendantsAndSelf().Where(n => n.ActiveInHierarchy).ToHashSet();
        // The texts the card shows now; its hidden looks (checked in, the caption a reason replaced) are not drawn.
        var drawn = card.DescendantsAndSelf().Where(n => n.ActiveInHierarchy && n != card).Select(n => Path(n, card)).ToHashSet();
        var samples = TextContrast.Samples(card, shown).Where(s => drawn.Contains(s.Where)).ToList();
        // Without this check an empty sample list, for example after a change in how paths are
        // written, would let the contrast test pass without measuring anything.
        Assert.Contains(samples, s => s.Where == "lessonStateBadge");
        var failing = samples.Where(s => s.Ratio < 4.5).Select(s => s.ToString()).ToList();
        Assert.True(failing.Count == 0, string.Join(Environment.NewLine, failing));
    }

    [Fact]
    public async Task Opening_todays_lessons_brings_the_lesson_under_way_into_view()
    {
        using var t = TestApp.SignedIn(Day.AddHours(15));
        // Eight lessons start on the hour from 08:00 to 15:00 and last 50 minutes. At 15:00 the
        // eighth is under way, and its short card is at index 7 * 2 = 14, at the end of the list
        // where scrolling is needed to reach it.
        var lessons = Enumerable.Range(0, 8).Select(i => Lesson(20 + i, "L" + i, with: [("time_beg", $"{8 + i:00}:00:00"), ("time_end", $"{8 + i:00}:50:00")])).ToArray();
        t.Reply(TodayPath, Today(lessons));
        await t.OpenToday();

        var now = t.TodayCards[14];
        Assert.Equal("Now · 50 min left", Badge(now));
        var view = t.Host.Node("sProfileScroll").GetComponent<UiScrollView>()!.ViewRect;
        // The whole height of the card must lie inside the scroll view, not just a part of it.
        Assert.True(now.ScreenRect.Y >= view.Y && now.ScreenRect.Bottom <= view.Bottom, $"{now.ScreenRect} is outside {view}");
    }

    /// <summary>
    /// Builds a node's path below the root from its last three names, so a/b/c/d becomes b/c/d and
    /// a direct child is just its own name. The form has to match the Where text of the contrast
    /// samples, or the filter on drawn texts finds nothing.
    /// </summary>
    private static string Path(UiNode node, UiNode root)
    {
        var names = new List<string>();
        for (var n = node; n != null && n != root; n = n.Parent)
        {
            names.Insert(0, n.Name);
        }

        return string.Join('/', names.TakeLast(3));
    }

    /// <summary>
    /// A missing badge and a hidden one both read as an empty string, so a stale text left on a
    /// hidden label is not reported.
    /// </summary>
    private static string Badge(UiNode card) => card.FindNode("lessonStateBadge") is { ActiveSelf: true } b ? b.GetComponent<UiLabel>()!.Text : "";

    /// <summary>
    /// The doubled dollar sign keeps single braces as plain JSON and fills in only the doubled
    /// ones: Window(15, 5) answers {"opens_minutes_before":15,"closes_minutes_after_end":5}.
    /// </summary>
    private static Action<TestApp> Window(int before, int after) =>
        a => a.Reply(WindowPath, $$"""{"opens_minutes_before":{{before}},"closes_minutes_after_end":{{after}}}""");
}
