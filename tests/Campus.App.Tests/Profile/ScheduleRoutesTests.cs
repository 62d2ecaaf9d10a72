/*
 * Signs in, moves between the tabs and the schedule's pages, and counts the requests recorded for
 * each route. The counts run from sign-in onwards, so every expectation includes what was fetched
 * earlier in the same test.
 */
using Campus.App.Tests.Support;

namespace Campus.App.Tests.Profile;

/// <summary>The schedule and today's-lessons routes, by the requests they make.</summary>
public sealed class ScheduleRoutesTests
{
    private const string Week = "/users/self/schedule/week/";

    [Fact]
    public async Task Opening_the_schedule_fetches_the_current_week_and_each_neighbour_once_on_paging()
    {
        using var t = await TestApp.SignedInAs();
        Assert.True(t.Host.Tap("sBMenuToggleSchedule").Reaches);
        await t.Idle();
        var pager = t.View.sScheduleView.sScheduleWeekPager;
        // The pager opens on its middle page, the current week, with a neighbour on either side.
        Assert.Equal(1, pager.CurrentPage);
        Assert.Equal(["GET /api/v2" + Week + "current"], t.Requested(Week));

        // Pages 0 and 2 are each visited more than once, yet each may cost one request only.
        foreach (var page in new[] { 0, 1, 2, 1, 0, 2 })
        {
            pager.GoToPage(page, false);
        }

        // Sorted before comparing, so the order in which the neighbours were asked for does not
        // matter.
        await t.Idle();
        // Paging 0, 1, 2 runs in one go here, so the two neighbours are asked for one right after the other.
        Assert.Equal(["current", "next", "prev"], t.Requested(Week).Select(r => r[(r.LastIndexOf('/') + 1)..]).Order(StringComparer.Ordinal));

        // Opening again starts over: the current week, and the neighbours once more.
        t.Host.Tap("sBMenuToggleProfile");
        t.Host.Tap("sBMenuToggleSchedule");
        pager.GoToPage(0, false);
        pager.GoToPage(2, false);
        await t.Idle();
        // The list still holds the three requests of the first opening, so one more of each makes
        // pairs.
        var weeks = t.Requested(Week).Select(r => r[(r.LastIndexOf('/') + 1)..]).ToArray();
        Assert.Equal(["current", "current", "next", "next", "prev", "prev"], weeks.Order(StringComparer.Ordinal));
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task The_profile_opens_on_todays_lessons_and_each_tab_fetches_its_own_again()
    {
        using var t = await TestApp.SignedInAs();
        // Signing in has already fetched the profile, so the tab's own fetch is measured against
        // this count.
        var profileFetches = t.Requested("/users/self/profile").Length;
        Assert.Single(t.Requested("/users/self/schedule/today"));
        Assert.True(t.Shown("sProfileTodayPage"));
        Assert.False(t.Shown("sProfileInfoPage"));

        Assert.True(t.Host.Tap("sProfileTabInfo").Reaches);
        await t.Idle();
        Assert.Equal(profileFetches + 1, t.Requested("/users/self/profile").Length);
        Assert.Single(t.Requested("/users/self/schedule/today"));
        Assert.True(t.Shown("sProfileInfoPage"));

        Assert.True(t.Host.Tap("sProfileTabLessons").Reaches);
        await t.Idle();
        Assert.Equal(2, t.Requested("/users/self/schedule/today").Length);
        Assert.True(t.Shown("sProfileTodayPage"));
        Assert.False(t.Shown("sProfileInfoPage"));
    }

    [Fact]
    public async Task Leaving_the_schedule_raises_nothing_of_its_own()
    {
        using var t = await TestApp.SignedInAs();
        t.Host.Tap("sBMenuToggleSchedule");
        await t.Idle();
        t.Host.Tap("sBMenuToggleResults");
        await t.Idle();
        // The one request is from opening the schedule; leaving it adds none.
        Assert.Single(t.Requested(Week));
        Assert.True(t.Shown("sResults"));
    }
}
