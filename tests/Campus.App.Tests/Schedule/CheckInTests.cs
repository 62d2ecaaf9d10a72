/*
 * Follows a check-in from the button on a lesson's card to the result on its toggles. The button
 * asks the server which dialog to show; Yes in the question posts the check-in, and a 200 flips
 * the toggles on both cards of that lesson. Tests script the answer to the question and, where
 * needed, the one to the post before tapping. The helpers take a position in the flat card list,
 * where each lesson has a short and a full card, so the second lesson starts at 2.
 */
using System.Text.Json.Nodes;
using Campus.App.Tests.Support;
using Campus.Ui.Accessibility;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Testing;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Schedule;

public sealed class CheckInTests
{
    private const string TodayPath = "/users/self/schedule/today";
    private const string CheckIn = "/users/self/checkin";

    /// <summary>
    /// The dialog name is matched exactly, capitals included: "OK" opens the notice while "ok"
    /// opens nothing, and neither does an unknown or empty name.
    /// </summary>
    [Theory]
    [InlineData("yes-no", true, false)]
    [InlineData("OK", false, true)]
    [InlineData("ok", false, false)]
    [InlineData("", false, false)]
    [InlineData("Yes-No", false, false)]
    public async Task The_server_chooses_the_dialog_and_its_message(string dialog, bool yesNo, bool ok)
    {
        using var t = await OpenWith(Lesson(11));
        t.Reply(CheckIn + "?schedule_id=11", Answer(dialog, "Check in to Math?"));

        await TapCheckIn(t, 0);

        Assert.Equal(yesNo, t.View.sProfileModalYesNo.ActiveSelf);
        Assert.Equal(ok, t.View.sProfileModalOK.ActiveSelf);
        if (yesNo || ok)
        {
            Assert.Equal("Check in to Math?", (yesNo ? t.View.sProfileModalYesNoContent : t.View.sProfileModalOKContent).Text);
        }

        // Single also proves that showing a dialog costs one request: a second question or an
        // early post would make it throw.
        Assert.Equal(TestApp.ScriptedRoute + CheckIn + "?schedule_id=11", t.Http.Requests.Single(r => r.Url.Contains(CheckIn, StringComparison.Ordinal)).Url);
    }

    /// <summary>
    /// The second of two lessons is used, so a check-in that went to the first card or to the wrong
    /// id would show.
    /// </summary>
    [Fact]
    public async Task Yes_posts_for_the_tapped_lesson_and_a_200_flips_both_its_toggles_each_time()
    {
        using var t = await OpenWith(Lesson(11), Lesson(12, with: ("time_beg", "13:00:00")));
        t.Reply(CheckIn + "?schedule_id=12", Answer("yes-no", "Check in?"));
        t.Http.Route("POST", TestApp.ScriptedRoute + CheckIn + "?schedule_id=12", TestApp.Json("{\"ok\":true}"));

        // The same 200 comes twice, and the toggles go on and then off again. The result is thus
        // the opposite of the state before, not a value read from the reply.
        foreach (var expected in new[] { true, false })
        {
            await TapCheckIn(t, 2);
            TapYes(t);
            await t.Idle();

            Assert.Equal((expected, expected), Toggles(t, 2));
            // The other lesson's cards must not move.
            Assert.Equal((false, false), Toggles(t, 0));
        }

        var post = t.Http.Requests.Last(r => r.Method == "POST");
        // The body repeats the lesson's id, date and start time; 13:00:00 is the start given to
        // lesson 12 alone.
        Assert.Equal("{\"schedule_id\":12,\"date_event\":\"2026-12-23T00:00:00\",\"time_beg\":\"13:00:00\"}", post.BodyText);
    }

    [Fact]
    public async Task Enter_in_the_question_presses_yes_and_in_the_notice_ok()
    {
        using var t = await OpenWith(Lesson(11));
        // The first tap gets the question and the second the notice. A third request would find
        // the queue empty and throw.
        var dialogs = new Queue<string>(["yes-no", "OK"]);
        t.Reply(CheckIn + "?schedule_id=11", _ => TestApp.Json(Answer(dialogs.Dequeue(), "Check in?")));
        t.Http.Route("POST", TestApp.ScriptedRoute + CheckIn + "?schedule_id=11", TestApp.Json("{\"ok\":true}"));

        await TapCheckIn(t, 0);
        t.Host.Key(UiKey.Enter);
        await t.Idle();
        Assert.False(t.View.sProfileModalYesNo.ActiveSelf);
        Assert.Equal((true, true), Toggles(t, 0));

        await TapCheckIn(t, 0);
        Assert.True(t.View.sProfileModalOK.ActiveSelf);
        t.Host.Key(UiKey.Enter);
        await t.Idle();
        Assert.False(t.View.sProfileModalOK.ActiveSelf);
        // Only the question's Yes posts; closing the notice sends nothing.
        Assert.Single(t.Http.Requests, r => r.Method == "POST");
    }

    /// <summary>
    /// Even 201 and 204, which HTTP counts as success, leave the toggles alone, because only 200
    /// means a recorded check-in.
    /// </summary>
    [Theory]
    [InlineData(201)]
    [InlineData(204)]
    [InlineData(409)]
    public async Task A_post_answered_other_than_200_leaves_the_toggles(int status)
    {
        using var t = await OpenWith(Lesson(11));
        t.Reply(CheckIn + "?schedule_id=11", Answer("yes-no", "?"));
        t.Http.Route("POST", TestApp.ScriptedRoute + CheckIn + "?schedule_id=11", TestApp.Json("{}", status));
        await TapCheckIn(t, 0);

        TapYes(t);
        await t.Idle();

        Assert.Equal((false, false), Toggles(t, 0));
    }

    [Fact]
    public async Task A_200_after_the_cards_were_rebuilt_touches_nothing_that_is_gone()
    {
        using var t = await OpenWith(Lesson(11));
        t.Reply(CheckIn + "?schedule_id=11", Answer("yes-no", "?"));
        t.Http.Route("POST", TestApp.ScriptedRoute + CheckIn + "?schedule_id=11", TestApp.Json("{}"));
        await TapCheckIn(t, 0);

        TapYes(t);
        // There is no wait after Yes, so the day is reloaded while the post may still be under
        // way. The new lesson is already checked in: if the late 200 flipped the new cards as
        // well, they would read false.
        t.Reply(TodayPath, Today(Lesson(11, with: ("has_checkin", true))));
        await t.OpenToday();

        Assert.Empty(t.Host.Errors);
        Assert.Equal((true, true), Toggles(t, 0));
    }

    /// <summary>
    /// The message stands for server text that must not be read out: the expected announcements are
    /// all the app's own wording, chosen by status and error code.
    /// </summary>
    private static ScriptedReply Error(int status, string error) =>
        TestApp.Json(new JsonObject { ["error"] = error, ["message"] = "from the server" }.ToJsonString(), status);

    /// <summary>
    /// After the name come the lesson's state before the tap, whether the reply answers the
    /// question instead of the post, the reply, and the announcements expected in order. A start as
    /// checked in turns the same success into "Not checked in".
    /// </summary>
    public static TheoryData<string, bool, bool, ScriptedReply, string[]> Outcomes => new()
    {
        { "recorded", false, false, TestApp.Json("{}"), ["Checked in"] },
        { "a check-in cancelled", true, false, TestApp.Json("{}"), ["Not checked in"] },
        { "the window closed meanwhile", false, false, Error(409, "checkin_closed"), ["Check-in closed"] },
        { "not enrolled", false, false, Error(403, "not_enrolled"), ["You are not enrolled in this lesson."] },
        { "another refusal", false, false, Error(400, "bad_schedule_id"), ["The check-in was not recorded. Try again later."] },
        { "too many", false, false, Error(429, "too_many_requests"), ["Too many attempts. Try again in a minute."] },
        { "the server failed", false, false, TestApp.Json("{}", 500), ["Something went wrong on the server. Try again later."] },
        // The banner goes up with it, and says so first.
        { "no answer", false, false, ScriptedReply.Dropped(), ["Can't reach the server. Check your connection., Saved lessons and results, the QR code, favourites and settings still work.", "Check-in needs the server, which can't be reached now."] },
        // A refused token signs the student out: the sign-in screen speaks for itself.
        { "signed out", false, false, TestApp.Json("{}", 401), [] },
        { "the question never came", false, true, TestApp.Json("{}", 503), ["Something went wrong on the server. Try again later."] },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task A_screen_reader_hears_how_the_check_in_ended(string outcome, bool checkedIn, bool onFetch, ScriptedReply reply, string[] said)
    {
        using var t = await OpenWith(Lesson(11, with: ("has_checkin", checkedIn)));
        var heard = new List<string>();
        // Announcements are taken from the difference between each published tree and the one
        // before, in order of arrival. The handler is attached before the tree is requested, so
        // nothing published is missed.
        t.Host.Tree.Accessibility.Published += (before, after) =>
            heard.AddRange(AccessibleDiff.Between(before, after).Where(e => e.Kind == AccessibleEventKind.Announcement).Select(e => e.Text));
        _ = t.Host.Tree.Accessibility.RequestAsync();
        t.Host.Step();
        if (onFetch)
        {
            // Here the question itself fails, so no dialog opens and there is no Yes to tap.
            t.Reply(CheckIn + "?schedule_id=11", _ => reply);
            await TapCheckIn(t, 0);
        }
        else
        {
            t.Reply(CheckIn + "?schedule_id=11", Answer("yes-no", "?"));
            t.Http.Route("POST", TestApp.ScriptedRoute + CheckIn + "?schedule_id=11", reply);
            await TapCheckIn(t, 0);
            TapYes(t);
        }

        await t.Idle();
        // One more step after the last reply, so that a final change of the tree can still be
        // published and heard.
        t.Host.Step();

        // Compares order and number as well, so an announcement made twice fails; the signed-out
        // case expects silence.
        Assert.True(said.SequenceEqual(heard), $"{outcome}: {string.Join(" | ", heard)}");
    }

    /// <summary>
    /// The reply must be scripted before the day is opened. The caller owns the app that is
    /// returned and has to dispose it.
    /// </summary>
    private static async Task<TestApp> OpenWith(params JsonObject[] lessons)
    {
        var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(lessons));
        await t.OpenToday();
        t.Host.Step();
        return t;
    }

    /// <summary>Clicks the check-in button of the short card at <paramref name="index"/>, whose route asks the server which dialog to show.</summary>
    private static async Task TapCheckIn(TestApp t, int index)
    {
        var card = t.TodayCards[index];
        var button = card.DescendantsAndSelf().First(n => n.Name == "shortCheckInButton");
        // Clicks the button component directly, so this step does not depend on the card being in
        // reach on screen; the Yes below goes through a real tap.
        button.GetComponent<UiButton>()!.Click();
        await t.Idle();
    }

    /// <summary>Taps the question's Yes, which posts the check-in and closes the question.</summary>
    private static void TapYes(TestApp t)
    {
        var tap = t.Host.Tap("s_modal_yes");
        Assert.True(tap.Reaches, "Yes: " + tap.Problem);
        // The question closes at the tap itself, before the post has been answered.
        Assert.False(t.View.sProfileModalYesNo.ActiveSelf);
    }

    /// <summary>
    /// Reads both cards of one lesson, so the index must be that of the short card. On the full
    /// card the toggle is looked for under its first child.
    /// </summary>
    private static (bool Short, bool Full) Toggles(TestApp t, int index) =>
        (t.TodayCards[index].Find<UiToggle>()!.IsOn, t.TodayCards[index + 1].Children[0].Find<UiToggle>()!.IsOn);

    private static string Answer(string dialog, string message) =>
        new JsonObject { ["type"] = "checkin", ["dialog"] = dialog, ["message"] = message, ["service_name"] = "Math" }.ToJsonString();
}
