/*
 * Opens the week page in a 1600 by 900 window with a scripted server reply and judges it by the
 * screen rectangles, day toggles and rings it finds in the node tree. Each test scripts the reply
 * and resizes before opening the week, then steps a frame before measuring. Day indexes count from
 * the reply's Monday, 2026-12-21, so 22 December is index 1 and 27 December index 6.
 */
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Flows;
using Campus.Ui.Input;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Wide;

/// <summary>The week in a wide window: the same seven day slides side by side, today's column marked, the day keys moving the selection.</summary>
public sealed class WideWeekTests
{
    private const string Current = "/users/self/schedule/week/current";

    [Fact]
    public async Task The_seven_days_stand_side_by_side_with_lessons_of_two_days_tappable_at_once()
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week("2026-12-21T00:00:00", Lesson(1, "Tuesday lesson", "2026-12-22"), Lesson(2, "Sunday lesson", "2026-12-27")));
        t.Host.Resize(1600, 900);
        await t.OpenWeek();
        t.Host.Step();

        var slides = t.Slides(1);
        var pager = t.View.sScheduleView.sScheduleDayPager;
        Assert.Equal(7, slides.Count);
        // Only the centre has to lie within the pager, so a slide's edge may stick out a little.
        Assert.All(slides, s => Assert.True(pager.Node.ScreenRect.Contains(s.ScreenRect.Center), $"{s.Name} is out of view"));
        // Each slide must start more than half a width right of the one before: after a slide 200
        // wide at x = 0, the next must start past 100. Slides stacked on one spot fail this.
        Assert.True(slides.Zip(slides.Skip(1)).All(p => p.Second.ScreenRect.X > p.First.ScreenRect.X + (p.First.ScreenRect.Width / 2)), "the days do not stand side by side");

        var tuesday = slides[1].DescendantsAndSelf().First(n => n.Name == "shortTitle" && n.ActiveInHierarchy);
        var sunday = slides[6].DescendantsAndSelf().First(n => n.Name == "shortTitle" && n.ActiveInHierarchy);
        Assert.Equal(("Tuesday lesson", "Sunday lesson"), (tuesday.GetComponent<UiLabel>()!.Text, sunday.GetComponent<UiLabel>()!.Text));
        Assert.True(UiQuery.PlanTap(t.Host.Tree, tuesday).Reaches, "the Tuesday card cannot be tapped");
        Assert.True(UiQuery.PlanTap(t.Host.Tree, sunday).Reaches, "the Sunday card cannot be tapped beside the Tuesday one");
    }

    [Fact]
    public async Task Todays_column_keeps_its_mark_while_the_day_keys_move_the_selection()
    {
        using var t = TestApp.SignedIn();
        t.Reply(Current, Week("2026-12-21T00:00:00", Lesson(1, date: "2026-12-23")));
        t.Host.Resize(1600, 900);
        await t.OpenWeek();
        t.Host.Step();
        // Walks the tree again on each call, so one helper serves before and after a change.
        bool[] Rings() => [.. t.DayToggles(1).Select(d => d.DescendantsAndSelf().Any(n => n.Name == "sScheduleDayTodayRing" && n.ActiveInHierarchy))];
        var pager = t.View.sScheduleView.sScheduleDayPager;

        Assert.Equal(2, pager.CurrentPage);
        Assert.Equal([false, false, true, false, false, false, false], Rings());

        // Two presses take the page from 2 to 4, while the ring must stay at index 2: selection
        // and today's mark are separate.
        t.Host.Key(UiKey.Right);
        t.Host.Key(UiKey.Right);
        t.Host.Step();

        Assert.Equal(4, pager.CurrentPage);
        Assert.True(t.DayToggles(1)[4].GetComponent<UiToggle>()!.IsOn);
        Assert.Equal([false, false, true, false, false, false, false], Rings());

        // Going narrow must keep page 4 selected, yet no ring may remain active on any day.
        t.Host.Resize(540, 960);
        t.Host.Step();
        Assert.Equal(4, pager.CurrentPage);
        Assert.DoesNotContain(true, Rings());
    }
}
