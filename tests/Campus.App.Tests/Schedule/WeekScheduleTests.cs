/*
 * Checks how the week schedule is fetched, built, refreshed and cleared for three week pages: 0
 * for the previous week, 1 for the current and 2 for the next. A test scripts replies by address,
 * opens or pages the view, awaits Idle, then compares request counts with the slides, day toggles
 * and cards that were built. The weeks share one card list, sScheduleList, so a card left over
 * from an earlier build shows up there as an extra entry. The small helpers at the end find nodes
 * by their position in a slide, so they depend on its layout.
 */
using Campus.App.Enums;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using static Campus.App.Tests.Schedule.Lessons;
using static Campus.App.Tests.Schedule.TodayLessonsTests;

namespace Campus.App.Tests.Schedule;

public sealed class WeekScheduleTests
{
    private const string Prev = "/users/self/schedule/week/prev";
    private const string Current = "/users/self/schedule/week/current";
    private const string Next = "/users/self/schedule/week/next";

    // A Monday week; the fixed clock of TestApp stands on its Wednesday.
    private const string Monday = "2026-12-21T00:00:00";

    [Fact]
    public async Task A_week_without_events_has_seven_days_and_seven_slides_each_with_its_placeholder()
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week(Monday));

        await t.OpenWeek();

        Assert.Equal(7, t.DayToggles(1).Count);
        Assert.Equal(7, t.Slides(1).Count);
        // No lesson was sent, so the seven slides still exist but show their placeholder instead
        // of cards.
        Assert.All(t.Slides(1), s => Assert.True(Placeholder(s).ActiveSelf));
        Assert.Empty(t.Lessons.sScheduleList);
        Assert.True(t.View.sScheduleView.sScheduleDaysStrip.ActiveSelf);
        Assert.True(t.View.sScheduleView.sScheduleDayPager.Node.ActiveSelf);
    }

    [Fact]
    public async Task An_event_on_the_third_day_puts_its_two_cards_on_slide_2_only()
    {
        using var t = TestApp.SignedIn();
        // One date has a midnight time and the other has none; both mean the start of the 23rd, so
        // both lessons land on the same slide.
        t.Reply(Current, Week(Monday, Lesson(5, "Chess", "2026-12-23T00:00:00"), Lesson(6, "Art", "2026-12-23")));

        await t.OpenWeek();

        var slides = t.Slides(1);
        Assert.Equal([true, true, false, true, true, true, true], slides.Select(s => Placeholder(s).ActiveSelf));
        // The first child is the placeholder, so the cards start at index 1. Each lesson gives two
        // cards in a row, the first active and the second hidden: two lessons make four cards.
        var cards = Content(slides[2]).Children.Skip(1).ToList();
        Assert.Equal(["Chess", "Chess", "Art", "Art"], cards.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
        Assert.Equal([true, false, true, false], cards.Select(c => c.ActiveSelf));
        Assert.Equal(cards, t.Lessons.sScheduleList);
    }

    [Theory]
    [InlineData("2026-12-23T00:00:00", 2)]
    [InlineData("2027-01-15T00:00:00", 0)]
    public async Task The_current_week_opens_on_today_or_else_on_its_first_day(string now, int page)
    {
        // Fifteen hours are added so that today is matched by its date: 23 December at 15:00 still
        // selects page 2. In the second case, 15 January lies outside the replied week, so page 0
        // is used.
        using var t = TestApp.SignedIn(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture).AddHours(15));
        t.Reply(Current, Week(Monday));

        await t.OpenWeek();

        var toggles = t.DayToggles(1).ToList();
        Assert.Equal(["Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun"], toggles.Select(d => Label(d, "sScheduleDayLabel")));
        Assert.Equal(["21", "22", "23", "24", "25", "26", "27"], toggles.Select(d => Label(d, "sScheduleDayActiveDate")));
        Assert.Equal(page, toggles.FindIndex(d => d.GetComponent<UiToggle>()!.IsOn));
        Assert.Equal(1, toggles.Count(d => d.GetComponent<UiToggle>()!.IsOn));
        Assert.Equal(page, DayPager(t, 1).CurrentPage);
        Assert.Equal(page, t.View.sScheduleView.sScheduleDayPager.StartingPage);
    }

    [Fact]
    public async Task The_neighbour_weeks_open_on_their_first_day_even_when_today_is_in_them()
    {
        // The 30th is the Wednesday of the next week and would be page 2 there; the expected page
        // 0 shows that today is looked up only for the current week.
        using var t = TestApp.SignedIn(new DateTime(2026, 12, 30, 9, 0, 0));
        t.Reply(Current, Week(Monday));
        t.Reply(Next, Week("2026-12-28"));
        await t.OpenWeek();

        t.WeekPager.GoToPage(2, false);
        await t.Idle();

        Assert.Equal(0, DayPager(t, 2).CurrentPage);
        Assert.True(t.DayToggles(2)[0].GetComponent<UiToggle>()!.IsOn);
    }

    [Fact]
    public async Task An_event_with_a_time_of_day_other_than_midnight_matches_no_day()
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week(Monday, Lesson(5, date: "2026-12-23T10:00:00")));

        await t.OpenWeek();

        // The lesson at 10:00 is not moved to its date's slide. It gets no card at all, so the day
        // keeps its placeholder and the shared list stays empty.
        Assert.All(t.Slides(1), s => Assert.True(Placeholder(s).ActiveSelf));
        Assert.Empty(t.Lessons.sScheduleList);
    }

    [Fact]
    public async Task Opening_fetches_the_current_week_and_each_neighbour_once_when_first_reached()
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week(Monday));
        t.Reply(Prev, Week("2026-12-14", Lesson(1, "Old", "2026-12-14")));
        t.Reply(Next, Week("2026-12-28"));

        await t.OpenWeek();
        Assert.Equal((0, 1, 0), (t.Requests(Prev), t.Requests(Current), t.Requests(Next)));

        // The path comes back to both neighbours after their first visit, so a fetch per visit
        // would push the counts above one.
        foreach (var page in new[] { 0, 1, 0, 2, 1, 2, 0 })
        {
            t.WeekPager.GoToPage(page, false);
            await t.Idle();
        }

        Assert.Equal((1, 1, 1), (t.Requests(Prev), t.Requests(Current), t.Requests(Next)));
        Assert.Equal(7, t.Slides(0).Count);
        Assert.Equal(7, t.Slides(2).Count);
        // The previous week's single lesson gives these two cards; the other two weeks have none.
        Assert.Equal(2, t.Lessons.sScheduleList.Count);

        // Opening again drops all three weeks. Current is requested again at once, previous when
        // paged to, and next stays empty with one request because it is not visited again.
        await t.OpenWeek();
        t.WeekPager.GoToPage(0, false);
        await t.Idle();
        Assert.Equal((2, 2, 1), (t.Requests(Prev), t.Requests(Current), t.Requests(Next)));
        Assert.Equal(7, t.Slides(0).Count);
        Assert.Equal(7, t.Slides(1).Count);
        Assert.Empty(t.Slides(2));
    }

    [Fact]
    public async Task A_failed_neighbour_shows_the_placeholder_and_the_next_paging_fetches_it_again()
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week(Monday));
        t.Reply(Prev, "{}", 500);
        await t.OpenWeek();

        t.WeekPager.GoToPage(0, false);
        await t.Idle();
        Assert.Empty(t.Slides(0));
        Assert.False(t.View.sScheduleLoaderHelper[0].Node.ActiveSelf);
        Assert.True(t.Host.IsVisible("sScheduleFailed0"));

        t.Reply(Prev, Week("2026-12-14"));
        // A failed week does not count as fetched, so leaving it and coming back is enough to send
        // the second request, which now gets the good reply.
        t.WeekPager.GoToPage(1, false);
        t.WeekPager.GoToPage(0, false);
        await t.Idle();

        Assert.Equal(2, t.Requests(Prev));
        Assert.Equal(7, t.Slides(0).Count);
        Assert.False(t.Host.Node("sScheduleFailed0").ActiveSelf);
    }

    [Fact]
    public async Task The_loader_of_a_week_shows_while_it_loads_and_while_it_refreshes()
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week(Monday), delayMs: 150);

        // The view is activated and updated by hand, without OpenWeek, so the loader can be
        // checked while the delayed reply is still pending.
        t.View.sSchedule.SetActive(true);
        t.Lessons.UpdateSScheduleData(1);
        Assert.True(t.View.sScheduleLoaderHelper[1].Node.ActiveSelf);
        await t.Idle();
        Assert.False(t.View.sScheduleLoaderHelper[1].Node.ActiveSelf);

        t.Lessons.RefreshSScheduleData(1);
        Assert.True(t.View.sScheduleLoaderHelper[1].Node.ActiveSelf);
        // A refresh removes the old slides at once, not when the new reply comes.
        Assert.Empty(t.Slides(1));
        await t.Idle();
        Assert.False(t.View.sScheduleLoaderHelper[1].Node.ActiveSelf);
        Assert.Equal(7, t.Slides(1).Count);
    }

    [Fact]
    public async Task A_week_fetched_twice_or_cleared_while_loading_is_built_once_from_the_latest_answer()
    {
        using var t = TestApp.SignedIn();
        var calls = 0;
        // The first request gets the slow answer and later ones the quick answer, so the older
        // reply arrives last. The counter is incremented atomically in case the handler runs on
        // more than one thread.
        t.Reply(Current, _ => Interlocked.Increment(ref calls) == 1
            ? TestApp.Json(Week(Monday, Lesson(1, "Slow", "2026-12-21")), delayMs: 300)
            : TestApp.Json(Week(Monday, Lesson(2, "Fresh", "2026-12-21"))));
        t.View.sSchedule.SetActive(true);

        t.Lessons.UpdateSScheduleData(1);
        // Waiting for the first request to arrive makes sure that it, and not the second, takes
        // the slow answer.
        await t.Arrived(Current, 1);
        t.App.controller.apiHandlerController.APIGetSSchedule(1);
        await t.Idle();

        // Building from both replies would leave 14 slides and toggles instead of 7.
        Assert.Equal(7, t.Slides(1).Count);
        Assert.Equal(7, t.DayToggles(1).Count);
        Assert.Equal(["Fresh", "Fresh"], t.Lessons.sScheduleList.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_refresh_clears_and_refetches_only_its_own_week_and_paging_back_builds_nothing_twice(bool byKey)
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week(Monday, Lesson(1, "Chess", Monday)));
        t.Reply(Next, Week("2026-12-28", Lesson(2, "Art", "2026-12-28")));
        await t.OpenWeek();
        t.WeekPager.GoToPage(2, false);
        await t.Idle();

        if (byKey)
        {
            t.Host.Key(Campus.Ui.Input.UiKey.F5);
        }
        else
        {
            t.Slides(2)[0].Find<UiPullRefresh>()!.BeginRefresh();
        }

        // Read before the refresh has finished: the current week must keep its slides while the
        // next one is cleared and fetched.
        Assert.Equal(7, t.Slides(1).Count);
        await t.Idle();
        foreach (var page in new[] { 1, 2, 0, 2, 1 })
        {
            t.WeekPager.GoToPage(page, false);
            await t.Idle();
        }

        // The current week was requested once on opening; the next week once on paging and once by
        // the refresh.
        Assert.Equal((1, 2), (t.Requests(Current), t.Requests(Next)));
        Assert.Equal((7, 7), (t.Slides(1).Count, t.DayToggles(1).Count));
        Assert.Equal((7, 7), (t.Slides(2).Count, t.DayToggles(2).Count));
        Assert.Equal(["Chess", "Chess", "Art", "Art"], t.Lessons.sScheduleList.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
    }

    [Fact]
    public async Task A_week_built_again_from_a_reply_replaces_its_earlier_build()
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week(Monday, Lesson(1, "Chess", Monday)));
        await t.OpenWeek();

        // SetSScheduleData builds from this model field, so it must be filled first. No request is
        // involved in the second build.
        t.Model.sScheduleResData = ScheduleResData(Week(Monday, Lesson(3, "Music", Monday)));
        t.Lessons.SetSScheduleData(1);
        await t.Idle();

        Assert.Equal((7, 7), (t.Slides(1).Count, t.DayToggles(1).Count));
        Assert.Equal(["Music", "Music"], t.Lessons.sScheduleList.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
    }

    [Fact]
    public async Task A_week_refresh_shows_its_loader_and_ends_its_own_pull_not_todays()
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week(Monday));
        await t.OpenWeek();
        // Today's reply takes 800 ms and the week's 150 ms, so today's pull is still running when
        // the week's ends.
        t.Reply("/users/self/schedule/today", Today(), delayMs: 800);
        t.View.sPullRefresh.BeginRefresh();
        t.Reply(Current, Week(Monday), delayMs: 150);

        var pull = t.Slides(1)[2].Find<UiPullRefresh>()!;
        pull.BeginRefresh();
        Assert.True(t.View.sScheduleLoaderHelper[1].Node.ActiveSelf);
        // The refresh empties this list and the rebuilt week fills it. Polling stops at that
        // moment, whereas Idle would also wait for today's reply and hide the difference between
        // the two pulls.
        while (t.Lessons.sScheduleSlideList.Count == 0)
        {
            await t.Host.WaitAsync(0.02);
        }

        Assert.False(pull.IsRefreshing);
        Assert.False(t.View.sScheduleLoaderHelper[1].Node.ActiveSelf);
        Assert.True(t.View.sPullRefresh.IsRefreshing, "today's pull ends with today's reply");
        await t.Idle();
        Assert.False(t.View.sPullRefresh.IsRefreshing);
    }

    private static Campus.App.Data.SSchedule.SScheduleResData ScheduleResData(string json) =>
        Campus.Ui.Platform.Json.JsonRecords.Read<Campus.App.Data.SSchedule.SScheduleResData>(json)!;

    /// <summary>
    /// The pager sits on the parent of the node that holds the week's slides, not on that node
    /// itself.
    /// </summary>
    internal static UiPager DayPager(TestApp t, int week) => t.View.sScheduleView.sScheduleSlideParent[week].Parent!.GetComponent<UiPager>()!;

    private static UiNode Content(UiNode slide) => slide.Children[0].Children[0];

    private static UiNode Placeholder(UiNode slide) => Content(slide).Children[0];

    /// <summary>
    /// Throws when the day has no node of that name, so a changed layout fails the test instead of
    /// giving empty text.
    /// </summary>
    private static string Label(UiNode day, string name) => day.DescendantsAndSelf().First(n => n.Name == name).GetComponent<UiLabel>()!.Text;
}
