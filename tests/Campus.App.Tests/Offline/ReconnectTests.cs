/*
 * Checks how the app finds a lost server again, using scripted HTTP and the test host's clock. A
 * dropped read raises the server banner and starts the probes to /ping, each with its due time in
 * ReconnectController.Due. A focused window or a word from the desktop brings the probe forward,
 * and the first answer hides the banner and resends failed reads, but not a check-in. Tests that
 * bring the server back set up the ping route and the new fallback first, then either report the
 * network back or wait in UntilAnswered.
 */
using Campus.App.Controller.Network;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Testing;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Offline;

/// <summary>Finding the server again by itself: when it asks, what it sends again, and what it never does.</summary>
public sealed class ReconnectTests
{
    private const string TodayPath = "/users/self/schedule/today";

    [Fact]
    public async Task Probes_wait_longer_each_time_and_the_window_getting_the_focus_back_asks_at_once()
    {
        using var t = TestApp.SignedIn(script: a => a.Http.Fallback = ScriptedReply.Dropped());
        var h = t.Host;
        var reconnect = h.Root.Find<ReconnectController>()!;
        // This read is dropped, and its failure starts the waiting.
        t.Lessons.UpdateSScheduleTodData();

        // Each wait is counted from the failure before it (the banner's first, then each probe's):
        // the time left until the next probe, seen within a tenth of a second of its setting.
        var waits = new List<double>();
        double? seen = null;
        var start = h.Clock.Now;
        // The first five waits add up to 48 seconds, after which the sixth is set, so 90 seconds
        // leave room for all six and still end the loop if the probes stop.
        while (h.Clock.Now - start < 90 && waits.Count < 6)
        {
            await h.WaitAsync(0.1);
            // Due is empty when no probe is planned. A value different from the last one seen
            // means a new wait was set, so each wait is counted once however many samples fall
            // inside it.
            if (reconnect.Due is { } due && due != seen)
            {
                seen = due;
                waits.Add(due - h.Clock.Now);
            }
        }

        Assert.True(h.IsVisible("gServerBanner"));
        double[] expected = [1, 2, 5, 10, 30, 30];
        Assert.Equal(expected.Length, waits.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // A wait is seen up to 0.1 seconds after it was set, so it may read short but not
            // long: a 5 second wait passes from 4.89 to just over 5.
            Assert.InRange(waits[i], expected[i] - 0.11, expected[i] + 1e-6);
        }

        // The last wait seen is 30 seconds long and has only begun, so a ping during the next
        // steps comes from the focus and not from the timer.
        var before = t.Requests("/ping");
        // The focus has to be lost first: it is getting it back that asks.
        h.Tree.SetWindowFocused(false);
        h.Step();
        h.Tree.SetWindowFocused(true);
        h.Step();
        await t.Idle();
        Assert.Equal(before + 1, t.Requests("/ping"));
    }

    [Fact]
    public async Task The_desktop_saying_the_network_is_back_asks_at_once_while_the_server_is_out_of_reach_and_never_else()
    {
        using var t = TestApp.SignedIn();
        var h = t.Host;
        var reconnect = h.Root.Find<ReconnectController>()!;
        await t.Idle();
        Assert.True(t.Network.Started);

        // Nothing has failed yet: the word changes nothing.
        t.Network.Back();
        h.Step();
        await t.Idle();
        Assert.Equal(0, t.Requests("/ping"));

        // Out of reach, two probes failed: the next is five seconds away.
        t.Http.Fallback = ScriptedReply.Dropped();
        t.Lessons.UpdateSScheduleTodData();
        // Skips the waits of 1 and 2 seconds, which never have 4 seconds left, and stops when the
        // 5 second wait is seen. That leaves ample time to tell an immediate probe from the
        // planned one.
        while (reconnect.Due is not { } d || d - h.Clock.Now < 4)
        {
            await h.WaitAsync(0.1);
        }

        // Kept now, because Due changes once the server answers; the check below compares the
        // clock with the old time.
        var due = reconnect.Due!.Value;
        var before = t.Requests("/ping");
        t.Http.Route("GET", TestApp.ScriptedRoute + "/ping", _ => TestApp.Json("{\"ok\":true}"));
        t.Http.Fallback = ScriptedReply.Json("[]");
        t.Network.Back();
        h.Step();
        await t.Idle();

        Assert.Equal(before + 1, t.Requests("/ping"));
        Assert.True(h.Clock.Now < due, $"asked at {h.Clock.Now}, the wait ended at {due}");
        Assert.False(h.IsVisible("gServerBanner"));

        // The server is in reach again, so the same word must not add a ping.
        t.Network.Back();
        h.Step();
        await t.Idle();
        Assert.Equal(before + 1, t.Requests("/ping"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task The_first_answer_sends_the_failed_reads_again_but_never_a_check_in()
    {
        using var t = TestApp.SignedIn(script: a => a.Http.Fallback = ScriptedReply.Dropped());
        await t.Idle();
        // The post takes its lesson from the model, so an id is enough and no card has to be
        // built.
        t.Model.SScheduleCurrentCheckInTodResData = new Campus.App.Data.SSchedule.SScheduleTodResData { id = 11 };
        t.App.controller.apiHandlerController.APIPostCheckIn();
        await t.Idle();
        var posts = t.Http.Requests.Count(r => r.Method == "POST");
        Assert.Equal(1, posts);
        Assert.True(t.Host.IsVisible("gServerBanner"));

        t.Http.Fallback = ScriptedReply.Json("[]");
        t.Reply(TodayPath, Today(Lesson(11, "Math")));
        t.Http.Route("GET", TestApp.ScriptedRoute + "/ping", _ => TestApp.Json("{\"ok\":true}"));
        // Counted before the server returns: one more request afterwards means the failed read was
        // sent again exactly once.
        var failed = t.Requests(TodayPath);
        await UntilAnswered(t);

        Assert.False(t.Host.IsVisible("gServerBanner"));
        Assert.Equal(failed + 1, t.Requests(TodayPath));
        Assert.Equal(2, t.TodayCards.Count);
        // The failed post must stay the only one. A read can be repeated freely, while a check-in
        // sent later would act without the student asking.
        Assert.Equal(posts, t.Http.Requests.Count(r => r.Method == "POST"));
        Assert.Empty(t.Host.Errors);
    }

    [Fact]
    public async Task While_the_server_is_out_of_reach_a_check_in_button_looks_disabled_does_nothing_and_says_why_on_focus()
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(11, "Math", with: ("has_checkin", true))));
        await t.OpenToday();
        var view = t.TodayCards.SelectMany(c => c.DescendantsAndSelf()).Select(n => n.GetComponent<Campus.App.View.SSchedule.SScheduleCheckInButtonView>()).First(v => v is { IsActive: true })!;
        var button = view.Node.GetComponent<Campus.Ui.Elements.UiButton>()!;
        // Remembered while the server still answers, to prove at the end that the button gets its
        // own colour back.
        var normal = button.NormalColor;

        // Another read finds no server; today's cards stay as they are.
        t.Http.Fallback = ScriptedReply.Dropped();
        // A different read from the one that built today's cards, so its failure raises the banner
        // and leaves the button under test in place.
        t.Lessons.UpdateSScheduleData(1);
        await t.Idle();
        t.Host.Step();
        Assert.True(t.Host.IsVisible("gServerBanner"));
        Assert.Equal(button.DisabledColor, button.NormalColor);

        t.Host.Tree.Focus.Focus(button, fromKeyboard: true);
        t.Host.Step();
        Assert.True(t.Host.IsVisible("gTooltipBubble"));
        Assert.Equal("Check-in needs the server, which can't be reached now.", t.Host.TextOf("gTooltipText"));

        // Probes may go out while the click is handled, so the check looks only for a check-in
        // address among the later requests instead of comparing counts.
        var requests = t.Http.Requests.Count;
        button.Click();
        await t.Idle();
        Assert.DoesNotContain(t.Http.Requests.Skip(requests), r => r.Url.Contains("/checkin", StringComparison.Ordinal));

        // The server answers again: the button is itself again and the reason goes.
        t.Http.Route("GET", TestApp.ScriptedRoute + "/ping", _ => TestApp.Json("{\"ok\":true}"));
        t.Http.Fallback = ScriptedReply.Json("[]");
        await UntilAnswered(t);
        Assert.False(t.Host.IsVisible("gServerBanner"));
        Assert.False(t.Host.IsVisible("gTooltipBubble"));
        Assert.Equal(normal, button.NormalColor);
    }

    // However long the reads took under load, the next probe comes within the longest wait.
    private static async Task UntilAnswered(TestApp t)
    {
        // Stops as soon as the banner goes, or one second past the longest delay: with 30 seconds
        // that is 63 waits of 0.5, or 31.5 seconds. Running out of time raises nothing here, so
        // callers must check the banner themselves.
        for (var waited = 0.0; t.Host.IsVisible("gServerBanner") && waited <= ReconnectController.Delays[^1] + 1; waited += 0.5)
        {
            await t.Host.WaitAsync(0.5);
        }

        await t.Idle();
    }
}
