/*
 * Follows one stored session through losing and regaining the server. The first app signs in,
 * opens the views whose data is to be kept, and notes the name and the number of today's cards.
 * With the server stopped, a second app on the same folder must show the same values under an
 * "Updated" stamp and a banner. The server is then started again, and the app has to drop both
 * without a tap. Both apps use the same route, which works because the server keeps its port over
 * a stop.
 */
using Campus.App.Controller.Network;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Flows;

namespace Campus.App.Tests.EndToEnd;

/// <summary>A stored session started again with the real companion server stopped, then started again.</summary>
public sealed class OfflineEndToEndTests(CompanionServer server) : IClassFixture<CompanionServer>
{
    /// <summary>
    /// The profile header's buttons that the server banner must leave within reach of a tap.
    /// </summary>
    private static readonly string[] HeaderButtons = ["sProfileBtnOpenQR", "sProfileBtnOpenFavorite", "s_profile_open_settings_personal"];

    [Fact]
    public async Task Without_the_server_the_kept_copy_is_shown_with_its_time_and_the_app_catches_up_by_itself()
    {
        using var folder = new TempDataFolder();
        // Both values are taken online and compared offline, so the test does not depend on which
        // lessons the demo data holds today.
        string name;
        int todayCards;
        using (var first = new TestApp(devRoute: server.ApiRoute, network: new HttpClientHandler(), folder: folder).Start())
        {
            await first.SignInThroughForms();
            name = Label(first, "sProfileFullName");
            Assert.False(string.IsNullOrEmpty(name));
            await Tap(first, "sProfileTabLessons");
            todayCards = first.TodayCards.Count;
            // With no cards the later comparison would be 0 against 0 and would pass even if
            // nothing had been kept.
            Assert.True(todayCards > 0, "the demo student has no lessons today");
            await Tap(first, "sBMenuToggleSchedule");
            Assert.Equal(7, first.Slides(1).Count);
            // The kept copy must have settled before the app is disposed, since the second app
            // reads it from the same folder.
            await KeptCopyController.Settled();
        }

        await server.StopAsync();
        // Tells the finally block whether the server still has to be started. It turns false only
        // once StartAsync has returned, so a failed check before that still leaves a running
        // server behind.
        var stopped = true;
        try
        {
            using var t = new TestApp(devRoute: server.ApiRoute, network: new HttpClientHandler(), folder: folder).Start();
            await t.Idle();
            var h = t.Host;
            Assert.True(h.IsVisible("sProfile"), "the stored session did not open the profile");
            Assert.Equal(name, Label(t, "sProfileFullName"));
            Assert.True(h.IsVisible("gUpdatedStamp"), "no stamp over kept data");
            Assert.StartsWith("Updated ", Label(t, "gUpdatedStamp"), StringComparison.Ordinal);
            Assert.True(h.IsVisible("gServerBanner"), "no banner without the server");
            // The profile opened scrolled to the lesson under way; its header is back at the top.
            h.Scroll("sProfileScroll", 5000);
            h.Advance(0.5);

            // The banner hides none of the header's buttons.
            foreach (var button in HeaderButtons)
            {
                // Reads the plan of a tap instead of tapping, so the loop opens no window that
                // would cover the next button.
                var plan = UiQuery.PlanTap(h.Tree, h.Node(button));
                Assert.True(plan.Reaches, button + ": " + plan.Problem);
            }

            await Tap(t, "sProfileTabLessons");
            Assert.Equal(todayCards, t.TodayCards.Count);
            Assert.False(h.IsVisible("sProfileLoader"));
            Assert.False(h.IsVisible("sProfileTodayFailed"));
            await Tap(t, "sBMenuToggleSchedule");
            Assert.Equal(7, t.Slides(1).Count);
            Assert.False(t.View.sScheduleLoaderHelper[1].Node.ActiveSelf);
            Assert.True(h.IsVisible("gUpdatedStampWeek"));

            // A check-in needs the server: its button says so instead of asking.
            var checkIn = t.Lessons.sScheduleList.SelectMany(c => c.DescendantsAndSelf()).Select(n => n.GetComponent<Campus.App.View.SSchedule.SScheduleCheckInButtonView>()).FirstOrDefault(v => v != null);
            // Whether a lesson offers a check-in depends on the schedule at the time of the run,
            // so this part is skipped when no such button is found.
            if (checkIn != null)
            {
                Assert.True(checkIn.IsOffline);
                var button = checkIn.Node.GetComponent<UiButton>()!;
                Assert.Equal(button.DisabledColor, button.NormalColor);
                // Requests are counted by their log lines. The same count before and after the
                // click shows that the button sent no check-in read.
                var gets = t.Log.Lines.Count(l => l.Contains("CheckInTodResData.id", StringComparison.Ordinal));
                button.Click();
                await t.Idle();
                Assert.Equal(gets, t.Log.Lines.Count(l => l.Contains("CheckInTodResData.id", StringComparison.Ordinal)));
                Assert.False(t.View.sProfileModalYesNo.ActiveSelf);
            }

            await server.StartAsync();
            stopped = false;

            // Within the back-off, with no Retry pressed, the reads go again and the stamps go.
            var waited = 0.0;
            // Waits in steps of 0.5 until both the banner and the week's stamp are gone, at most
            // 120 times (60 / 0.5). Running out does not throw here; the checks below then fail
            // with a message that says which of the two stayed.
            while ((h.IsVisible("gServerBanner") || h.IsVisible("gUpdatedStampWeek")) && waited < 60)
            {
                await h.WaitAsync(0.5);
                waited += 0.5;
            }

            await t.Idle();
            Assert.False(h.IsVisible("gServerBanner"), "the banner stayed after the server came back");
            Assert.False(h.IsVisible("gUpdatedStampWeek"), "the week still says it is old");
            Assert.Equal(7, t.Slides(1).Count);
            Assert.Empty(h.Errors);
        }
        finally
        {
            if (stopped)
            {
                await server.StartAsync();
            }
        }
    }

    private static string Label(TestApp t, string node) => t.Host.Node(node).GetComponent<UiLabel>()!.Text;

    /// <summary>
    /// Asserts that the tap reached its target, then waits for the app to go idle and for the week
    /// pager to stop moving, as slides are counted afterwards. The limit of 600 frames keeps an
    /// animation that does not end from hanging the test.
    /// </summary>
    private static async Task Tap(TestApp t, string target)
    {
        var tap = t.Host.Tap(target);
        Assert.True(tap.Reaches, target + ": " + tap.Problem);
        await t.Idle();
        for (var frame = 0; t.WeekPager.IsAnimating && frame < 600; frame++)
        {
            t.Host.Step();
        }
    }
}
