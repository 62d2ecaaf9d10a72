/*
 * Takes the demo student through today's lessons and the three-week schedule, checking both the
 * screen and the number of requests behind it. Each test passes a CountingHandler to SignedIn; it
 * forwards the calls to the companion server and records their method and path. TapAndWait
 * performs the steps, waiting for requests and for the week pager to stop. The counts then show
 * that opening a page or going back to it does not fetch the same data again.
 */
using System.Collections.Concurrent;
using Campus.App.Enums;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using static Campus.App.Tests.Schedule.TodayLessonsTests;

namespace Campus.App.Tests.EndToEnd;

/// <summary>The demo student's lessons, week and check-in through the real layout against the real companion server.</summary>
public sealed class ScheduleEndToEndTests(CompanionServer server) : IClassFixture<CompanionServer>
{
    [Fact]
    public async Task The_demo_student_opens_today_expands_a_card_and_checks_in_then_out()
    {
        var counting = new CountingHandler();
        using var t = await SignedIn(counting);

        await TapAndWait(t, "sProfileTabLessons");
        Assert.True(t.Host.IsVisible("sProfileTodayPage"), "the my-lessons tab shows no lessons");
        // Exactly one request: signing in and opening the tab together must not load today's
        // lessons twice.
        Assert.Equal(1, counting.Count("/schedule/today"));
        Assert.Empty(t.Host.Errors);
        var titles = t.TodayCards.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)).ToList();
        Assert.Contains("Chess club", titles);
        var index = titles.IndexOf("Study hall");
        Assert.True(index >= 0, "no study hall today: " + string.Join(", ", titles));
        // The short card comes first and its full card directly after it, so index + 1 is the same
        // lesson in its expanded form.
        var (shortCard, full) = (t.TodayCards[index], t.TodayCards[index + 1]);
        Assert.Equal("Start 00:00 - End 23:59", Text(shortCard, SScheduleEnum.sScheduleEnum.lesson_time));

        shortCard.GetComponent<UiButton>()!.Click();
        Assert.True(full.ActiveSelf);
        Assert.True(Element(full, SScheduleEnum.sScheduleEnum.lesson_zoom).ActiveSelf);
        Assert.True(Element(full, SScheduleEnum.sScheduleEnum.lesson_link).ActiveSelf);
        Assert.False(Element(full, SScheduleEnum.sScheduleEnum.lesson_skype).ActiveSelf);
        Assert.False(Element(full, SScheduleEnum.sScheduleEnum.lesson_teacher_image).ActiveSelf);

        // The same button serves both passes: the first must leave the toggles on (checked in),
        // the second must turn them off again (checked out).
        foreach (var expected in new[] { true, false })
        {
            full.Children[0].Find<Campus.App.View.SSchedule.SScheduleCheckInButtonView>()!.Node.GetComponent<UiButton>()!.Click();
            await t.Idle();
            // If the app shows a plain message instead of the question, its text goes into the
            // failure output.
            Assert.True(t.View.sProfileModalYesNo.ActiveSelf, "no question: " + t.View.sProfileModalOKContent.Text);
            Assert.Contains("Study hall", t.View.sProfileModalYesNoContent.Text, StringComparison.Ordinal);
            await TapAndWait(t, "s_modal_yes");
            Assert.False(t.View.sProfileModalYesNo.ActiveSelf);
            // The toggle on the short card and the one on the full card are compared together,
            // because one change must reach both.
            Assert.Equal((expected, expected), (shortCard.Find<UiToggle>()!.IsOn, full.Children[0].Find<UiToggle>()!.IsOn));
        }

        // One POST for each confirmed question, so two passes give two.
        Assert.Equal(2, counting.Count("/checkin", "POST"));
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task The_week_opens_from_the_bottom_menu_on_today_and_each_neighbour_is_fetched_once()
    {
        var counting = new CountingHandler();
        using var t = await SignedIn(counting);

        await TapAndWait(t, "sBMenuToggleSchedule");
        Assert.True(t.Host.IsVisible("sSchedule"), "the bottom menu did not open the schedule");
        Assert.False(t.Host.IsVisible("sProfile"));
        var today = DateTime.Today;
        // DayOfWeek counts from Sunday = 0, and the shift makes Monday the start. Wednesday gives
        // (3 + 6) % 7 = 2 days back, Sunday gives (0 + 6) % 7 = 6, and Monday gives 0.
        var monday = today.AddDays(-(((int)today.DayOfWeek + 6) % 7));
        // Pages in the day pager count from Monday = 0, so the offset from Monday is the expected
        // page. Index 1 is the current week, between the previous one at 0 and the next one at 2.
        Assert.Equal((int)(today - monday).TotalDays, WeekScheduleTests.DayPager(t, 1).CurrentPage);
        Assert.Equal(7, t.Slides(1).Count);
        Assert.NotEmpty(t.Lessons.sScheduleList);

        // Last week and back, next week and back, then both once more: each neighbour is fetched the first time only.
        foreach (var (arrow, page) in new[]
        {
            ("sSchedulePrevWeek1", 0), ("sScheduleNextWeek0", 1), ("sScheduleNextWeek1", 2), ("sSchedulePrevWeek2", 1),
            ("sSchedulePrevWeek1", 0), ("sScheduleNextWeek0", 1),
        })
        {
            // The digit in an arrow's name is the week page it sits on. From page 1,
            // sSchedulePrevWeek1 leads to page 0, and only sScheduleNextWeek0 leads back, so the
            // list has to follow the pager step by step.
            await TapAndWait(t, arrow);
            Assert.Equal(page, t.WeekPager.CurrentPage);
        }

        // Six page turns still leave one request per week, since a week fetched once is shown
        // again without asking the server.
        Assert.Equal((1, 1, 1), (counting.Count("/week/prev"), counting.Count("/week/current"), counting.Count("/week/next")));
        Assert.All(new[] { 0, 2 }, w => Assert.Equal(7, t.Slides(w).Count));
        // Day 0 of the next week is its Monday. AddDays carries over the month's end: Monday the
        // 28th in a month of 31 days is followed by the 4th.
        Assert.Equal(monday.AddDays(7).Day.ToString(System.Globalization.CultureInfo.InvariantCulture), DayDate(t, 2, 0));
        Assert.Equal(monday.AddDays(-7).Day.ToString(System.Globalization.CultureInfo.InvariantCulture), DayDate(t, 0, 0));

        await TapAndWait(t, "sBMenuToggleProfile");
        Assert.True(t.Host.IsVisible("sProfile"), "the bottom menu did not bring the profile back");
        Assert.False(t.Host.IsVisible("sSchedule"));
        Assert.Empty(t.Host.Errors);
    }

    /// <summary>
    /// The handler sees the sign-in requests as well, so the tests count by path and not in total.
    /// </summary>
    private async Task<TestApp> SignedIn(CountingHandler handler)
    {
        var t = new TestApp(devRoute: server.ApiRoute, network: handler).Start();
        await t.SignInThroughForms();
        return t;
    }

    /// <summary>Taps <paramref name="target"/> as a pointer would and waits for what it starts and for the week pager to settle.</summary>
    private static async Task TapAndWait(TestApp t, string target)
    {
        var tap = t.Host.Tap(target);
        // Fails here, with the reason, when the target cannot be hit, instead of later on a screen
        // that never changed.
        Assert.True(tap.Reaches, target + ": " + tap.Problem);
        await t.Idle();

        // A page turn slides for a few frames; the next tap must land on the settled page.
        for (var frame = 0; t.WeekPager.IsAnimating && frame < 600; frame++)
        {
            // Each step draws one frame of the slide; the limit of 600 keeps an animation that
            // does not end from hanging the test.
            t.Host.Step();
        }
    }

    private static string DayDate(TestApp t, int week, int day) =>
        t.DayToggles(week)[day].DescendantsAndSelf().First(n => n.Name == "sScheduleDayDate").GetComponent<UiLabel>()!.Text;

    /// <summary>Passes requests to the network and counts them by path.</summary>
    private sealed class CountingHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Requests can start on different threads while the test reads the counts, hence a
        /// concurrent collection.
        /// </summary>
        private readonly ConcurrentQueue<(string Method, string Path)> _requests = new();

        /// <summary>
        /// Compares the end of the path, so the API prefix does not matter. AbsolutePath leaves out
        /// the query string, and the method has to match in upper case.
        /// </summary>
        public int Count(string pathEnd, string method = "GET") =>
            _requests.Count(r => r.Method == method && r.Path.EndsWith(pathEnd, StringComparison.Ordinal));

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Recorded before sending, so a request that fails is counted too.
            _requests.Enqueue((request.Method.Method, request.RequestUri!.AbsolutePath));
            return base.SendAsync(request, cancellationToken);
        }
    }
}
