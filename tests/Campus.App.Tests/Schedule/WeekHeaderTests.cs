/*
 * Checks the header of the week schedule: the date range it shows, the dots on days with lessons,
 * and how keys and buttons move between days and weeks. Most tests start from Opened, which
 * scripts the replies for three weeks and opens the schedule; they then send keys or taps and
 * await Idle before reading the pagers. Week pages 0, 1 and 2 are the previous, current and next
 * week, and day pages run from 0 for Monday to 6 for Sunday.
 */
using Campus.App.Tests.Support;
using Campus.App.View.SSchedule;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Schedule;

public sealed class WeekHeaderTests
{
    private const string Current = "/users/self/schedule/week/current";
    private const string Next = "/users/self/schedule/week/next";
    private const string Prev = "/users/self/schedule/week/prev";

    /// <summary>
    /// The last day carries its year when either end of the week lies outside today's year: 29 Dec
    /// 2025 to 4 Jan 2026 shows 2026 even with today in 2026, because the week began in 2025. The
    /// first day's month is dropped when both ends share it.
    /// </summary>
    public static TheoryData<string, string, string, string> Ranges => new()
    {
        // language, the week's first day, today, the text
        { "en", "2026-12-28", "2026-12-31", "28 Dec – 3 Jan 2027" },
        { "en", "2026-12-21", "2026-12-31", "21 – 27 Dec" },
        { "en", "2026-11-30", "2026-12-01", "30 Nov – 6 Dec" },
        { "en", "2027-01-04", "2026-12-31", "4 – 10 Jan 2027" },
        { "en", "2027-01-04", "2027-01-05", "4 – 10 Jan" },
        { "en", "2025-12-29", "2026-12-31", "29 Dec – 4 Jan 2026" },
        { "uk", "2026-12-28", "2026-12-31", "28 груд. – 3 січ. 2027" },
        { "uk", "2026-11-30", "2026-12-01", "30 лист. – 6 груд." },
        { "uk", "2026-12-21", "2026-12-31", "21 – 27 груд." },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void The_week_range_names_both_ends_in_the_language_and_the_year_when_it_is_not_plain(string language, string first, string today, string expected)
    {
        using var t = new TestApp().Start();
        t.Model.currentLanguage = language;

        Assert.Equal(expected, SScheduleWeekHeaderView.RangeText(t.Model, DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture), DateTime.Parse(today, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public async Task The_header_shows_the_shown_weeks_dates_and_dots_the_days_with_lessons()
    {
        using var t = await Opened();

        Assert.Equal("21 – 27 Dec", t.Host.TextOf("sScheduleWeekRange"));
        // The scripted lessons fall on the 23rd and 25th, two and four days after Monday the 21st,
        // so indexes 2 and 4 have the dots.
        Assert.Equal([false, false, true, false, true, false, false], t.DayToggles(1).Select(d => d.FindNode("sScheduleDayDot")!.ActiveSelf));
        Assert.Equal(["Mon", "Tue", "Wed", "Thu", "Fri", "Sat", "Sun"], t.DayToggles(1).Select(d => d.FindNode("sScheduleDayLabel")!.GetComponent<UiLabel>()!.Text));

        Assert.True(t.Host.Tap("sScheduleNextWeek1").Reaches);
        await t.Idle();
        Assert.Equal("28 Dec – 3 Jan 2027", t.Host.TextOf("sScheduleWeekRange"));

        t.Model.currentLanguage = "uk";
        // Setting the field is not the announcement; this event is, and the step after it lets the
        // UI run before the text is read again.
        t.Model.languageChanged.Invoke();
        t.Host.Step();
        Assert.Equal("28 груд. – 3 січ. 2027", t.Host.TextOf("sScheduleWeekRange"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Today_and_the_key_t_go_back_to_this_week_on_todays_day(bool key)
    {
        using var t = await Opened();
        t.Host.Key(UiKey.PageDown);
        await t.Idle();
        t.Host.Key(UiKey.Right);
        await t.Idle();
        // PageDown lands on next week's Monday, day 0, and Right moves one day on, so both pagers
        // are away from today before the jump back.
        Assert.Equal((2, 1), (t.WeekPager.CurrentPage, DayPager(t, 2).CurrentPage));

        if (key)
        {
            t.Host.Key(UiKey.T);
        }
        else
        {
            Assert.True(t.Host.Tap("sScheduleBtnToday").Reaches);
        }

        await t.Idle();
        Assert.Equal((1, 2), (t.WeekPager.CurrentPage, DayPager(t, 1).CurrentPage));
        Assert.Equal(1, t.Requests(Next));
    }

    [Fact]
    public async Task Right_on_sunday_opens_next_mondays_and_left_on_monday_last_sundays_fetching_each_week_once()
    {
        using var t = await Opened();
        // The week opens on Wednesday, day 2, so four steps reach Sunday, day 6, without leaving
        // the week.
        for (var i = 0; i < 4; i++)
        {
            t.Host.Key(UiKey.Right);
        }

        Assert.Equal(6, DayPager(t, 1).CurrentPage);
        t.Host.Key(UiKey.Right);
        await t.Idle();
        Assert.Equal((2, 0), (t.WeekPager.CurrentPage, DayPager(t, 2).CurrentPage));

        t.Host.Key(UiKey.Left);
        await t.Idle();
        Assert.Equal((1, 6), (t.WeekPager.CurrentPage, DayPager(t, 1).CurrentPage));
        t.Host.Key(UiKey.Right);
        await t.Idle();
        Assert.Equal((2, 0), (t.WeekPager.CurrentPage, DayPager(t, 2).CurrentPage));
        Assert.Equal(1, t.Requests(Next));

        // Back to this week's Monday, then once more: last week's Sunday, fetched on the way.
        t.Host.Key(UiKey.Left);
        await t.Idle();
        for (var i = 0; i < 6; i++)
        {
            t.Host.Key(UiKey.Left);
        }

        Assert.Equal((1, 0), (t.WeekPager.CurrentPage, DayPager(t, 1).CurrentPage));
        // Standing on Monday fetches nothing yet; the previous week is requested only by the step
        // that crosses into it.
        Assert.Equal(0, t.Requests(Prev));
        t.Host.Key(UiKey.Left);
        await t.Idle();
        Assert.Equal((0, 6), (t.WeekPager.CurrentPage, DayPager(t, 0).CurrentPage));
        Assert.Equal(1, t.Requests(Prev));
    }

    [Fact]
    public async Task At_the_first_and_the_last_week_the_arrows_that_can_go_no_further_are_disabled()
    {
        using var t = await Opened();
        Assert.False(t.Host.Node("sSchedulePrevWeek0").GetComponent<UiButton>()!.Interactable);
        Assert.False(t.Host.Node("sScheduleNextWeek2").GetComponent<UiButton>()!.Interactable);
        Assert.True(t.Host.Node("sScheduleNextWeek1").GetComponent<UiButton>()!.Interactable);

        t.Host.Key(UiKey.PageDown);
        await t.Idle();
        // The same button is read twice: enabled on the last week's Monday, disabled once its
        // Sunday is shown.
        var lastDay = t.Host.Node("sScheduleNextDay2").GetComponent<UiButton>()!;
        Assert.True(lastDay.Interactable);
        for (var i = 0; i < 6; i++)
        {
            t.Host.Key(UiKey.Right);
        }

        Assert.Equal(6, DayPager(t, 2).CurrentPage);
        Assert.False(lastDay.Interactable);
        // A key press past the end must leave both pagers where they are, since keys do not go
        // through the disabled button.
        t.Host.Key(UiKey.Right);
        await t.Idle();
        Assert.Equal((2, 6), (t.WeekPager.CurrentPage, DayPager(t, 2).CurrentPage));
    }

    private static UiPager DayPager(TestApp t, int week) => t.View.sScheduleView.sScheduleSlideParent[week].Parent!.GetComponent<UiPager>()!;

    /// <summary>
    /// Replies are scripted before opening because opening already requests the current week. The
    /// caller owns the returned app and must dispose it.
    /// </summary>
    private static async Task<TestApp> Opened()
    {
        var t = TestApp.SignedIn();
        t.Reply(Current, Week("2026-12-21T00:00:00", Lesson(1, date: "2026-12-23T00:00:00"), Lesson(2, date: "2026-12-25T00:00:00")));
        t.Reply(Next, Week("2026-12-28T00:00:00"));
        t.Reply(Prev, Week("2026-12-14T00:00:00"));
        await t.OpenWeek();
        t.Host.Step();
        return t;
    }
}
