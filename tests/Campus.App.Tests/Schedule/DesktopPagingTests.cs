/*
 * Drives the week schedule by keys, buttons, drags, wheel and pointer, and checks which day and
 * week pages result and how many requests a move costs. Week pages run from 0 to 2 with the
 * current week at 1, and day pages count from Monday at 0, so the tests that start from Opened
 * begin at week 1, day 2. Opened scripts the replies for three weeks before it opens the schedule;
 * the wheel test scripts its own, fuller week. Input goes in through t.Host, and request counts
 * are compared after Idle has been awaited.
 */
using System.Numerics;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Schedule;

public sealed class DesktopPagingTests
{
    private const string Current = "/users/self/schedule/week/current";
    private const string Next = "/users/self/schedule/week/next";
    private const string Prev = "/users/self/schedule/week/prev";

    /// <summary>
    /// Right ends at (1, 3), while PageDown ends at (2, 2), because turning the week leaves this
    /// week's own day pager where it was.
    /// </summary>
    public static TheoryData<UiKey, UiModifiers, int, int> Keys => new()
    {
        // key, modifiers, then the week page and the day page of this week it leads to (from Wednesday)
        { UiKey.Right, UiModifiers.None, 1, 3 },
        { UiKey.Left, UiModifiers.None, 1, 1 },
        { UiKey.PageDown, UiModifiers.None, 2, 2 },
        { UiKey.PageUp, UiModifiers.None, 0, 2 },
        { UiKey.Right, UiModifiers.Control, 2, 2 },
        { UiKey.Left, UiModifiers.Control, 0, 2 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public async Task Arrows_page_the_days_and_page_keys_the_weeks_fetching_a_neighbour_as_a_swipe_would(UiKey key, UiModifiers modifiers, int week, int day)
    {
        using var t = await Opened();

        t.Host.Key(key, modifiers);
        await t.Idle();

        Assert.Equal(week, t.WeekPager.CurrentPage);
        // This reads the pager of week page 1 even when another week is now shown, so a week turn
        // still expects day 2.
        Assert.Equal(day, WeekScheduleTests.DayPager(t, 1).CurrentPage);
        // Page 2 must have asked for Next once and page 0 for Prev once; a day move stays on page
        // 1, which picks Prev and expects 0.
        Assert.Equal(week == 1 ? 0 : 1, t.Requests(week == 2 ? Next : Prev));
    }

    [Fact]
    public async Task The_arrow_buttons_page_like_the_keys()
    {
        using var t = await Opened();

        // Both buttons belong to week page 1, so the day is turned first, before the week moves
        // that page away.
        Assert.True(t.Host.Tap("sScheduleNextDay1").Reaches);
        Assert.True(t.Host.Tap("sScheduleNextWeek1").Reaches);
        await t.Idle();

        Assert.Equal(3, WeekScheduleTests.DayPager(t, 1).CurrentPage);
        Assert.Equal(2, t.WeekPager.CurrentPage);
    }

    [Theory]
    [InlineData(UiKey.F5, UiModifiers.None)]
    [InlineData(UiKey.R, UiModifiers.Control)]
    public async Task F5_and_ctrl_r_refresh_the_page_shown_through_its_pull_to_refresh(UiKey key, UiModifiers modifiers)
    {
        using var t = await Opened();

        t.Host.Key(key, modifiers);
        await t.Idle();
        // Opening the week made the first request and the key the second.
        Assert.Equal(2, t.Requests(Current));

        t.View.sSchedule.SetActive(false);
        t.View.sProfile.SetActive(true);
        t.Node("sProfileTodayPage").SetActive(true);
        var today = t.Requests("/users/self/schedule/today"); // the start-up's own, as the profile opens on them
        t.Host.Key(key, modifiers);
        await t.Idle();
        Assert.Equal(today + 1, t.Requests("/users/self/schedule/today"));
        Assert.Equal(2, t.Requests(Current));
    }

    [Fact]
    public async Task A_quick_swipe_over_the_cards_turns_one_day_and_over_the_header_one_week()
    {
        using var t = await Opened();
        t.Host.Advance(1.3);

        var cards = UiCenter(t, "sScheduleDaySwipeArea");
        // Dragging left goes forward: day 2 becomes 3 and the week stays at 1.
        t.Host.Drag(cards, cards + new Vector2(-200, 0), steps: 4, seconds: 0.15);
        t.Host.Advance(1.3);
        Assert.Equal((1, 3), (t.WeekPager.CurrentPage, WeekScheduleTests.DayPager(t, 1).CurrentPage));

        var header = UiCenter(t, "sScheduleWeekHead1");
        // Dragging right over the header goes back, from week 1 to 0, and fetches the previous
        // week once.
        t.Host.Drag(header, header + new Vector2(200, 0), steps: 4, seconds: 0.15);
        await t.Idle();
        Assert.Equal(0, t.WeekPager.CurrentPage);
        Assert.Equal(1, t.Requests(Prev));
    }

    [Fact]
    public async Task Keys_typed_into_a_text_input_stay_the_inputs()
    {
        using var t = await Opened();
        var input = t.View.rSignInPhone;
        t.View.gRegistration.SetActive(true);
        t.View.rSignIn.SetActive(true);
        t.Host.Step();
        t.Host.Tree.Events.SetFocus(input);

        // Without the focused input these keys would lead to day 3 and then week 2; both pagers
        // must stay at (1, 2).
        t.Host.Key(UiKey.Right);
        t.Host.Key(UiKey.PageDown);

        Assert.Equal((1, 2), (t.WeekPager.CurrentPage, WeekScheduleTests.DayPager(t, 1).CurrentPage));
    }

    [Fact]
    public async Task The_wheel_scrolls_a_days_cards_and_a_link_shows_its_address_on_hover()
    {
        using var t = TestApp.SignedIn();
        // Six lessons on one Wednesday give that day's slide enough cards to scroll, and each link
        // ends in its lesson's number, so the tip can be matched to lesson 1.
        var many = Enumerable.Range(1, 6).Select(i => Lesson(i, "L" + i, "2026-12-23", ("links", new System.Text.Json.Nodes.JsonArray("https://zoom.us/j/" + i)))).ToArray();
        t.Reply(Current, Week("2026-12-21T00:00:00", many));
        await t.OpenWeek();
        t.Host.Step();
        var slide = t.Slides(1)[2];
        var content = slide.Children[0].Children[0];
        var top = content.ScreenRect.Y;

        t.Host.Step(null, [UiInputEvent.Scroll(UiCenter(slide), -3)]);
        t.Host.Advance(0.5);
        Assert.True(content.ScreenRect.Y < top, "the cards did not move");

        // A lesson has two entries in the list, the short card and then the full one, so clicking
        // entry 0 opens entry 1.
        var full = t.Lessons.sScheduleList[1];
        t.Lessons.sScheduleList[0].GetComponent<UiButton>()!.Click();
        // Scrolls back further than the 3 scrolled before, to bring the first lesson's link under
        // the pointer's reach.
        t.Host.Step(null, [UiInputEvent.Scroll(UiCenter(slide), 30)]);
        t.Host.Advance(0.5);
        var zoom = full.DescendantsAndSelf().First(n => n.Name == "fullZoom");
        var tip = zoom.Children[0];
        Assert.False(tip.ActiveSelf);
        t.Host.Step(null, [UiInputEvent.Move(Center(zoom.ScreenRect))]);
        t.Host.Step();
        Assert.True(tip.ActiveSelf);
        Assert.Equal("https://zoom.us/j/1", tip.GetComponent<UiLabel>()!.Text);
        // This point lies off the link, so the tip must hide again.
        t.Host.Step(null, [UiInputEvent.Move(new Vector2(5, 5))]);
        t.Host.Step();
        Assert.False(tip.ActiveSelf);
    }

    private static Vector2 Center(Campus.Ui.Geometry.UiRect r) => new(r.X + (r.Width / 2), r.Y + (r.Height / 2));

    private static Vector2 UiCenter(Campus.Ui.Core.UiNode node) => Center(node.ScreenRect);

    private static Vector2 UiCenter(TestApp t, string name)
    {
        var r = t.Host.Node(name).ScreenRect;
        return new Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2));
    }

    /// <summary>
    /// The replies are set before OpenWeek because opening fetches the current week; the neighbours
    /// are fetched when a test pages to them. The caller disposes the app.
    /// </summary>
    private static async Task<TestApp> Opened()
    {
        var t = TestApp.SignedIn();
        t.Reply(Current, Week("2026-12-21T00:00:00", Lesson(1, date: "2026-12-23")));
        t.Reply(Next, Week("2026-12-28"));
        t.Reply(Prev, Week("2026-12-14"));
        await t.OpenWeek();
        t.Host.Step();
        return t;
    }
}
