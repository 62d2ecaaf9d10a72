/*
 * Plays two app sessions over one kept-copy folder to prove that results, favourites and check-in
 * marks outlive a lost server. The first session is online: it reads the scripted answers, checks
 * in to lesson 11 and is disposed once the copy has settled. The second starts an hour later on
 * the same folder with its requests dropped, so what it shows has to come from that copy. Then the
 * script is changed to answer, the network is reported back, and the same nodes must show the new
 * answers without their "Updated" stamps.
 */
using Campus.App.Controller.Network;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.App.View.SProfile;
using Campus.App.View.SSchedule;
using Campus.Ui.Elements;
using Campus.Ui.Testing;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Offline;

/// <summary>The results section, the favourites panel and the check-in marks from the kept copy, at a start without the server.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class KeptResultsTests
{
    private const string ProfilePath = "/users/self/profile";
    private const string TodayPath = "/users/self/schedule/today";
    private const string ResultsPath = "/users/self/results";
    private const string FavouritesPath = "/users/self/favourites";
    /// <summary>
    /// Only the first session is given this profile; the second has to sign in from the folder.
    /// </summary>
    private const string Profile = "{\"id\":7,\"first_name\":\"Ann\",\"full_name\":\"Ann Koval\",\"balance\":{\"value\":2.5,\"max_value\":10}}";

    /// <summary>
    /// The numbers agree with each other: 3 attended of 4 held is 0.75, shown as "75%", and the two
    /// weeks add up to the same totals (2 + 2 held, 1 + 2 attended).
    /// </summary>
    private const string Results =
        "{\"held\":4,\"attended\":3,\"attendance\":0.75,\"coins\":30," +
        "\"lessons\":[{\"lesson_id\":3,\"name\":\"Math\",\"color\":\"#E67E22\",\"held\":4,\"attended\":3,\"attendance\":0.75,\"coins\":30}]," +
        "\"weeks\":[{\"date_beg\":\"2026-12-14\",\"held\":2,\"attended\":1},{\"date_beg\":\"2026-12-21\",\"held\":2,\"attended\":2}]}";

    /// <summary>
    /// The favourite's next lesson has id 11, the same as the lesson in today's list. That shared
    /// id is what lets a check-in made on today's card appear on the favourite's card too.
    /// </summary>
    private const string Favourites =
        "{\"lessons\":[{\"lesson_id\":3,\"name\":\"Math\",\"color\":\"#E67E22\",\"schedule_ids\":[11]," +
        "\"next\":{\"id\":11,\"name\":\"Math\",\"date_event\":\"2026-12-23T00:00:00\",\"time_beg\":\"09:00:00\",\"time_end\":\"10:30:00\",\"students\":[]}}]," +
        "\"schools\":[{\"id\":5,\"name\":\"Campus North\",\"address\":\"1 Main St\"}]}";

    [Fact]
    public async Task A_start_without_the_server_shows_the_kept_results_favourites_and_check_in_marks_and_the_answers_replace_them()
    {
        // Declared before both apps, so it is disposed after them. The first app ends with its own
        // block, before the second opens the same folder.
        using var folder = KeptCopyTests.SessionFolder();
        using (var online = TestApp.SignedIn(folder: folder, script: a =>
        {
            a.Reply(ProfilePath, Profile);
            a.Reply(TodayPath, Today(Lesson(11, "Math")));
            a.Reply(ResultsPath, Results);
            a.Reply(FavouritesPath, Favourites);
            a.Http.Route("POST", TestApp.ScriptedRoute + "/users/self/checkin/11", _ => TestApp.Json("{}"));
        }))
        {
            await online.Idle();
            await online.OpenToday();
            await Open(online);
            Assert.Equal("75%", online.Host.TextOf("sResultsAttendanceValue"));

            // The student checks in: the mark is kept with the lesson, though no list is fetched again.
            var button = CheckInButton(online.TodayCards[0]);
            // APIPostCheckIn takes no argument: the lesson and both toggles reach it through the
            // model, so they must be set before the call.
            online.Model.SScheduleCurrentCheckInTodResData = button.checkInLessonData!;
            online.Model.SScheduleCurrentCheckInToggle = button.checkInToggle;
            online.Model.SScheduleCurrentCheckInToggleFull = button.checkInFullToggle;
            online.App.controller.apiHandlerController.APIPostCheckIn();
            await online.Idle();
            Assert.True(online.TodayCards[0].Find<UiToggle>()!.IsOn);
            // The second session depends on what is in the folder, so the keeping has to settle
            // before this app is disposed.
            await KeptCopyController.Settled();
        }

        using var t = TestApp.SignedIn(folder: folder, script: a =>
        {
            // An hour later than the first session, so a stamp made from this session's own time
            // would not match the expected one.
            a.Clock.Local = a.Clock.Local.AddHours(1);
            a.Http.Fallback = ScriptedReply.Dropped();
        });
        await t.Idle();
        await t.OpenToday();
        await Open(t);

        Assert.Equal("75%", t.Host.TextOf("sResultsAttendanceValue"));
        Assert.Equal("30", t.Host.TextOf("sResultsCoinsValue"));
        Assert.Equal(3, t.App.controller.sResultsController.sResultsBuilt.Count); // two weeks' bars, one subject
        Assert.Equal("Updated 10:00", t.Host.TextOf("gUpdatedStampResults"));
        Assert.True(t.Host.Node("gUpdatedStampResults").ActiveSelf);
        var favourites = t.App.controller.sFavouritesController;
        // One favourite lesson and one school.
        Assert.Equal(2, favourites.sProfileFavoritesBuilt.Count);
        Assert.False(t.Host.Node("sProfileFavoritesEmpty").ActiveSelf);
        Assert.Equal("Updated 10:00", t.Host.TextOf("gUpdatedStampFavorites"));
        Assert.True(t.Host.Node("gUpdatedStampFavorites").ActiveSelf);

        // Today's card from the copy wears the check-in made before, and its star; so does the favourite's card.
        Assert.True(t.TodayCards[0].Find<UiToggle>()!.IsOn);
        Assert.True(t.TodayCards[0].Find<SFavouriteStarView>()!.IsMarked);
        // Opening the lesson builds its cards: the first carries the check-in toggle, the second
        // the check-in button.
        favourites.OpenLesson(t.Model.sFavouritesData.lessons[0]);
        Assert.True(favourites.sProfileFavoriteCardBuilt[0].Find<UiToggle>()!.IsOn);
        t.Host.Step();
        var full = CheckInButton(favourites.sProfileFavoriteCardBuilt[1]);
        Assert.True(full.IsOffline);
        // Being offline must also be visible: the box has to wear the button's disabled colour.
        Assert.Equal(full.Node.GetComponent<UiButton>()!.DisabledColor, full.Node.GetComponent<UiBox>()!.StateTint);
        favourites.CloseLesson();

        // The server answers again: the failed reads go once more, what they build is fresh, and the stamps go.
        t.Reply(ResultsPath, Results.Replace("0.75", "0.5", StringComparison.Ordinal));
        // The answers and the ping route are in place before the network is reported back, because
        // that report makes the app ask at once and resend the failed reads.
        t.Reply(FavouritesPath, "{\"lessons\":[],\"schools\":[]}");
        t.Http.Fallback = ScriptedReply.Json("[]");
        t.Http.Route("GET", TestApp.ScriptedRoute + "/ping", _ => TestApp.Json("{\"ok\":true}"));
        t.Network.Back();
        await t.Idle();
        await Open(t);

        Assert.False(t.Host.IsVisible("gServerBanner"));
        // 0.5 replaced 0.75 in the answer, so "50%" can only come from the server and not from the
        // kept copy.
        Assert.Equal("50%", t.Host.TextOf("sResultsAttendanceValue"));
        Assert.False(t.Host.Node("gUpdatedStampResults").ActiveSelf);
        Assert.Empty(favourites.sProfileFavoritesBuilt);
        Assert.True(t.Host.Node("sProfileFavoritesEmpty").ActiveSelf);
        Assert.False(t.Host.Node("gUpdatedStampFavorites").ActiveSelf);
        Assert.Empty(t.Host.Errors);
    }

    // Opens the results section and the favourites panel as their routes do (each opening asks again).
    private static async Task Open(TestApp t)
    {
        // Off and then on, because a section that is already active would not be activated again
        // and so would not ask. The panel below is closed before it is opened for the same reason.
        t.View.sResults.SetActive(false);
        t.View.sResults.SetActive(true);
        await t.Idle();
        t.App.Notify("s_profile_close_favorite", null, []);
        t.App.Notify("s_profile_open_favorite", null, []);
        await t.Idle();
    }

    /// <summary>
    /// Searches the card itself and everything under it, and throws if there is no check-in button,
    /// so a missing button fails the test at this point.
    /// </summary>
    private static SScheduleCheckInButtonView CheckInButton(Campus.Ui.Core.UiNode card) =>
        card.DescendantsAndSelf().Select(n => n.GetComponent<SScheduleCheckInButtonView>()).First(v => v != null)!;
}
