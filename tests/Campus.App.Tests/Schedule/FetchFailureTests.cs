using System.Text.Json.Nodes;
using Campus.App.Controller.API;
using Campus.App.Enums;
using Campus.App.Tests.Support;
using Campus.Ui.Input;
using Campus.Ui.Platform.Net;
using Campus.Ui.Testing;
using static Campus.App.Tests.Schedule.Lessons;
using static Campus.App.Tests.Schedule.TodayLessonsTests;

namespace Campus.App.Tests.Schedule;

/// <summary>Lesson lists whose fetch fails: the placeholder with its Retry, retries, and long lists built across frames.</summary>
public sealed class FetchFailureTests
{
    private const string TodayPath = "/users/self/schedule/today";
    private const string Current = "/users/self/schedule/week/current";
    private const string Monday = "2026-12-21T00:00:00";

    // A list of the page: how it is opened, its path, a good reply, the placeholder and its Retry, its loader, its built cards.
    public sealed record ListCase(string Name, string Path, string Good, string Failed, string Title, string Retry, string Loader)
    {
        public override string ToString() => Name;
    }

    private static readonly ListCase TodayList = new("today", TodayPath, Today(Lesson(11, "Math")), "sProfileTodayFailed", "sProfileTodayFailedTitle", "sProfileTodayRetry", "sProfileLoader");
    private static readonly ListCase WeekList = new("week", Current, Week(Monday, Lesson(11, "Math", "2026-12-23")), "sScheduleFailed1", "sScheduleFailedTitle1", "sScheduleRetry1", "sScheduleLoader1");

    private static async Task Open(TestApp t, ListCase list)
    {
        if (list == TodayList)
        {
            await t.OpenToday();
        }
        else
        {
            await t.OpenWeek();
        }
    }

    // As a student would: today's placeholder may lie below the fold, so the page is scrolled to it first.
    private static void TapRetry(TestApp t, ListCase list)
    {
        var retry = t.Host.Node(list.Retry);
        for (var n = retry.Parent; n != null; n = n.Parent)
        {
            n.GetComponent<Campus.Ui.Elements.UiScrollView>()?.ScrollTo(retry);
        }

        t.Host.Step();
        Assert.True(t.Host.Tap(list.Retry).Reaches);
    }

    private static IReadOnlyList<Campus.Ui.Core.UiNode> Cards(TestApp t, ListCase list) => list == TodayList ? t.TodayCards : t.Lessons.sScheduleList;

    public static TheoryData<ListCase, int, string> Failures()
    {
        var data = new TheoryData<ListCase, int, string>();
        foreach (var list in new[] { TodayList, WeekList })
        {
            data.Add(list, 500, "{}");
            data.Add(list, 502, "<html>Bad gateway</html>");
            data.Add(list, 503, "");
            data.Add(list, 200, "{\"week\": [ not json");
            data.Add(list, 0, "");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_failed_fetch_ends_its_loader_and_shows_the_placeholder_whose_retry_fetches_that_list_only(ListCase list, int status, string body)
    {
        using var t = TestApp.SignedIn(script: a => a.Reply(list.Path, _ => status == 0 ? ScriptedReply.Dropped() : TestApp.Json(body, status)));

        await Open(t, list);

        Assert.False(t.Host.Node(list.Loader).ActiveSelf);
        Assert.True(t.Host.IsVisible(list.Failed));
        Assert.Equal("Couldn't load the lessons.", t.Host.TextOf(list.Title));
        if (list == TodayList)
        {
            Assert.False(t.View.sProfileTodayEmpty.ActiveSelf);
        }

        Assert.Empty(Cards(t, list));

        t.Reply(list.Path, list.Good);
        var before = t.Http.Requests.Count;
        TapRetry(t, list);
        await t.Idle();

        // The first cards built ask once for the favourites list, so their stars show; that read aside,
        // the retry fetched its own list and nothing else.
        var sent = t.Http.Requests.Skip(before).Select(r => r.Url).Where(u => !u.EndsWith("/users/self/favourites", StringComparison.Ordinal)).ToList();
        Assert.Single(sent);
        Assert.EndsWith(list.Path, sent[0], StringComparison.Ordinal);
        Assert.False(t.Host.Node(list.Failed).ActiveSelf);
        Assert.False(t.Host.Node(list.Loader).ActiveSelf);
        Assert.Equal(["Math", "Math"], Cards(t, list).Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
        Assert.Empty(t.Host.Errors);
    }

    [Theory]
    [InlineData("today")]
    [InlineData("week")]
    public async Task F5_after_a_failure_tries_again(string name)
    {
        var list = name == "today" ? TodayList : WeekList;
        using var t = TestApp.SignedIn(script: a => a.Reply(list.Path, "{}", 503));
        await Open(t, list);
        t.Reply(list.Path, list.Good);
        var failed = t.Requests(list.Path);

        t.Host.Key(UiKey.F5);
        await t.Idle();

        Assert.Equal(failed + 1, t.Requests(list.Path));
        Assert.False(t.Host.Node(list.Failed).ActiveSelf);
        Assert.Equal(2, Cards(t, list).Count);
    }

    [Theory]
    [InlineData("today")]
    [InlineData("week")]
    public async Task A_banner_retry_of_fetches_that_found_no_server_builds_only_the_newest_once(string name)
    {
        var list = name == "today" ? TodayList : WeekList;
        var calls = 0;
        using var t = TestApp.SignedIn(script: a => a.Reply(list.Path, _ => Interlocked.Increment(ref calls) <= 2 ? ScriptedReply.Dropped() : TestApp.Json(list.Good)));
        // The start-up's other reads end first: an answer from the server after the last failure rightly takes
        // the banner down (the server is there), and under load one could come in after the opening's.
        await t.Idle();

        await Open(t, list);
        if (list == TodayList)
        {
            // The profile opens on today's lessons, so the start-up's own fetch was the first to find no
            // server and the opening the second.
        }
        else
        {
            // To the profile and back: the schedule opens afresh.
            t.View.sSchedule.SetActive(false);
            t.View.sProfile.SetActive(true);
            await t.OpenWeek();
        }

        await t.Idle();
        Assert.True(t.Host.IsVisible("gServerBanner"));
        t.Host.Tap("gServerBannerRetry");
        await t.Idle();

        Assert.Equal(2, Cards(t, list).Count);
        if (list == WeekList)
        {
            Assert.Equal((7, 7), (t.Slides(1).Count, t.DayToggles(1).Count));
        }

        Assert.False(t.Host.IsVisible("gServerBanner"));
        Assert.False(t.Host.Node(list.Failed).ActiveSelf);
    }

    [Fact]
    public void A_retry_keeps_the_fetch_it_was_started_for()
    {
        var list = new ListFetch(() => null);
        using var t = TestApp.SignedIn();
        var step = t.App.controller.studentAPIController.GetScheduleToday(() => { }, false, list.Next());

        var again = step.Again();
        list.Next();

        Assert.Same(step.Fetch, again.Fetch);
        Assert.False(again.IsWanted);
    }

    [Theory]
    [InlineData("today")]
    [InlineData("week")]
    public async Task A_long_list_builds_what_the_student_can_reach_and_the_rest_in_order_while_scrolling(string name)
    {
        var list = name == "today" ? TodayList : WeekList;
        using var t = TestApp.SignedIn();
        const int count = 400;
        JsonObject[] Lessons() => [.. Enumerable.Range(1, count).Select(i => Lesson(i, "L" + i, "2026-12-23"))];
        var body = list == TodayList ? Today(Lessons()) : Week(Monday, Lessons());
        t.Reply(list.Path, body);

        await Open(t, list);

        Assert.InRange(Cards(t, list).Count, 2, (2 * count) - 2);
        Assert.True(t.Lessons.IsBuilding);
        for (var i = 0; i < 400 && t.Lessons.IsBuilding; i++)
        {
            ScrollView(Cards(t, list)[0]).ScrollToBottom();
            t.Host.Step();
        }

        Assert.Equal(Enumerable.Range(1, count).SelectMany(i => new[] { "L" + i, "L" + i }), Cards(t, list).Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));

        // Opened again with cards still to come: only the new answer's cards remain.
        t.Reply(list.Path, body);
        await Open(t, list);
        Assert.True(t.Lessons.IsBuilding);
        t.Reply(list.Path, list.Good);
        await Open(t, list);
        ScrollView(Cards(t, list)[0]).ScrollToBottom();
        t.Host.Step();

        Assert.Equal(["Math", "Math"], Cards(t, list).Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
        Assert.False(t.Lessons.IsBuilding);
    }

    private static Campus.Ui.Elements.UiScrollView ScrollView(Campus.Ui.Core.UiNode card)
    {
        for (var n = card.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<Campus.Ui.Elements.UiScrollView>() is { } scroll)
            {
                return scroll;
            }
        }

        throw new InvalidOperationException("the card is in no scroll view");
    }
}
