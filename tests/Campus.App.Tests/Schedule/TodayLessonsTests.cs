/*
 * Covers today's lessons from the server's JSON to the cards on the profile page. The tests set a
 * reply for the path, call OpenToday, which fetches and waits until the UI is idle, and then read
 * TodayCards. A lesson yields two neighbouring cards, the short one at an even index and its full
 * one right after it. Later tests click through the cards, or fetch again to check that old cards
 * and late answers leave nothing behind. Element and Text find a card's parts by their enum kind
 * and also serve the other lesson tests.
 */
using System.Text.Json.Nodes;
using Campus.App.Enums;
using Campus.App.Tests.Support;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Schedule;

public sealed class TodayLessonsTests
{
    private const string TodayPath = "/users/self/schedule/today";

    [Fact]
    public async Task An_empty_day_shows_only_the_empty_state_and_builds_no_card()
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, "[]");

        await t.OpenToday();

        Assert.True(t.View.sProfileTodayEmpty.ActiveSelf);
        Assert.Empty(t.TodayCards);
        // The loader has to be gone after an empty answer as well, not only once there are cards
        // to show.
        Assert.False(t.View.sProfileLoaderHelper.Node.ActiveSelf);
    }

    [Fact]
    public async Task Every_lesson_gets_a_shown_short_card_then_a_hidden_full_card_in_the_servers_order()
    {
        using var t = TestApp.SignedIn();
        // The empty state is switched on first, so finding it off afterwards proves that the fetch
        // hid it.
        t.View.sProfileTodayEmpty.SetActive(true);
        t.Reply(TodayPath, Today(Lesson(11, "Math"), Lesson(12, "Art")));

        await t.OpenToday();

        Assert.False(t.View.sProfileTodayEmpty.ActiveSelf);
        var cards = t.TodayCards;
        Assert.Equal(4, cards.Count);
        Assert.Equal([true, false, true, false], cards.Select(c => c.ActiveSelf));
        Assert.Equal(["Math", "Math", "Art", "Art"], cards.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
        // The room number is read from the full cards only, at indexes 1 and 3.
        Assert.Equal(["Room 11", "Room 12"], new[] { cards[1], cards[3] }.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_class_number)));
        // The cards are copies of the two templates, which must stay hidden or they would appear
        // as extra lessons.
        Assert.False(t.View.sProfileTodayTemplateShort.ActiveSelf);
        Assert.False(t.View.sProfileTodayTemplateFull.ActiveSelf);
    }

    /// <summary>
    /// An end time that is empty or null reads N/A. Otherwise the rows fit a cut at the last colon:
    /// 11:15 becomes 11, and noon, having no colon, stays whole. A null list of students counts as
    /// 0.
    /// </summary>
    public static TheoryData<string, JsonNode?, SScheduleEnum.sScheduleEnum, string> Texts => new()
    {
        { "time_end", "", SScheduleEnum.sScheduleEnum.lesson_time, "Start 09:00 - End N/A" },
        { "time_end", "11:15", SScheduleEnum.sScheduleEnum.lesson_time, "Start 09:00 - End 11" },
        { "time_end", null, SScheduleEnum.sScheduleEnum.lesson_time, "Start 09:00 - End N/A" },
        { "time_end", "noon", SScheduleEnum.sScheduleEnum.lesson_time, "Start 09:00 - End noon" },
        { "bonus", 7, SScheduleEnum.sScheduleEnum.lesson_bonus, "Coins 7" },
        { "students", null, SScheduleEnum.sScheduleEnum.lesson_students_count, "0" },
        { "students", new JsonArray(new JsonObject { ["id"] = 1 }, new JsonObject { ["id"] = 2 }, new JsonObject { ["id"] = 3 }), SScheduleEnum.sScheduleEnum.lesson_students_count, "3" },
        { "teacher_name", "Iryna S", SScheduleEnum.sScheduleEnum.lesson_teacher_name, "Iryna S" },
        { "control_point_address", "5 Podil", SScheduleEnum.sScheduleEnum.lesson_address, "5 Podil" },
        { "description", "Bring a ruler", SScheduleEnum.sScheduleEnum.lesson_description, "Bring a ruler" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public async Task A_cards_texts_come_from_the_lesson(string key, JsonNode? value, SScheduleEnum.sScheduleEnum kind, string expected)
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(11, with: (key, value))));

        await t.OpenToday();

        // The full card is still hidden here, so its texts must be filled in when it is built and
        // not when it is opened.
        Assert.Equal(expected, Text(t.TodayCards[1], kind));
    }

    /// <summary>
    /// The leading # is optional, and the last two of eight digits are ignored, so #4a90d9ee gives
    /// 74, 144, 217. The other forms fall back to 224, 242, 218: empty, too short, or with a
    /// character that is not a hex digit, such as the second # in ##12345.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0)]
    [InlineData("ff8000", 255, 128, 0)]
    [InlineData("#4a90d9ee", 74, 144, 217)]
    [InlineData("", 224, 242, 218)]
    [InlineData("#FFF", 224, 242, 218)]
    [InlineData("#GG0000", 224, 242, 218)]
    [InlineData("zz", 224, 242, 218)]
    [InlineData("##12345", 224, 242, 218)]
    public async Task The_lessons_colour_tints_the_cards_35_and_20_percent(string color, byte r, byte g, byte b)
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(11, with: ("color", color))));

        await t.OpenToday();

        // The percentages are alpha values out of 255: 90 is about 35% and 50 about 20%. The full
        // card's inner panel takes the stronger one, like the short card.
        Assert.Equal(new UiColor(r, g, b, 90), t.TodayCards[0].GetComponent<UiImage>()!.Color);
        Assert.Equal(new UiColor(r, g, b, 50), t.TodayCards[1].GetComponent<UiImage>()!.Color);
        Assert.Equal(new UiColor(r, g, b, 90), Element(t.TodayCards[1], SScheduleEnum.sScheduleEnum.lesson_template_full_child).GetComponent<UiImage>()!.Color);
    }

    /// <summary>
    /// The match on zoom and skype is case-sensitive, so join.Skype.com counts as a general link.
    /// An address containing both words goes to both buttons, and one with neither goes to the
    /// general button. With several links of a kind the last wins: of j/1 and j/2 the zoom button
    /// opens j/2.
    /// </summary>
    public static TheoryData<string[]?, string?, string?, string?> LinkCases => new()
    {
        // links, then the address each button opens: zoom, skype, general (null: hidden)
        { ["https://zoom.us/j/1", "https://join.skype.com/x"], "https://zoom.us/j/1", "https://join.skype.com/x", null },
        { ["https://join.skype.com/x", "https://zoom.us/j/1"], "https://zoom.us/j/1", "https://join.skype.com/x", null },
        { ["https://join.Skype.com/x"], null, null, "https://join.Skype.com/x" },
        { ["https://zoom.us/j/1", "https://zoom.us/j/2", "https://a.example", "https://b.example"], "https://zoom.us/j/2", null, "https://b.example" },
        { ["https://zoom.skype.example"], "https://zoom.skype.example", "https://zoom.skype.example", null },
        { [], null, null, null },
        { null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public async Task Each_link_button_shows_for_its_kind_and_opens_the_last_link_of_it(string[]? links, string? zoom, string? skype, string? general)
    {
        using var t = TestApp.SignedIn();
        // A null array is sent as a JSON null, which must hide the buttons just as an empty array
        // does.
        JsonNode? array = links == null ? null : new JsonArray([.. links.Select(l => (JsonNode)l)]);
        t.Reply(TodayPath, Today(Lesson(11, with: ("links", array))));
        await t.OpenToday();
        var full = t.TodayCards[1];
        full.SetActive(true);
        t.Host.Step();

        foreach (var (kind, expected) in new[] { (SScheduleEnum.sScheduleEnum.lesson_zoom, zoom), (SScheduleEnum.sScheduleEnum.lesson_skype, skype), (SScheduleEnum.sScheduleEnum.lesson_link, general) })
        {
            var button = Element(full, kind);
            Assert.Equal(expected != null, button.ActiveSelf);
            if (expected != null)
            {
                button.GetComponent<UiButton>()!.Click();

                // Handed over as the parsed address, not as the text it came in.
                Assert.Equal(new Uri(expected).AbsoluteUri, t.Links.Opened[^1]);
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_check_in_state_sets_both_toggles_and_both_buttons_know_the_lesson(bool checkedIn)
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(11, with: ("has_checkin", checkedIn))));

        await t.OpenToday();

        var (shortCard, full) = (t.TodayCards[0], t.TodayCards[1]);
        var shortToggle = shortCard.Find<UiToggle>()!;
        // The full card's toggle and button are looked up under its first child, the inner panel.
        var fullToggle = full.Children[0].Find<UiToggle>()!;
        Assert.Equal((checkedIn, checkedIn), (shortToggle.IsOn, fullToggle.IsOn));
        // Both buttons must hold the very same two toggles, compared by reference, so that a
        // check-in from either card can update both.
        foreach (var button in new[] { shortCard.Find<SScheduleCheckInButtonView>()!, full.Children[0].Find<SScheduleCheckInButtonView>()! })
        {
            Assert.Same(shortToggle, button.checkInToggle);
            Assert.Same(fullToggle, button.checkInFullToggle);
            Assert.Equal(11, button.checkInLessonData!.id);
        }
    }

    [Theory]
    [InlineData("   ", false)]
    [InlineData("", false)]
    [InlineData("https://campus.test/media/t.png", true)]
    public async Task A_blank_teacher_picture_hides_the_picture_and_a_real_one_is_fetched_when_the_card_opens(string src, bool downloads)
    {
        using var t = TestApp.SignedIn();
        // Two lessons share the address but only the first is opened below, so a count of 1 also
        // shows that the closed card fetched nothing.
        t.Reply(TodayPath, Today(Lesson(11, with: ("src_jpg", src)), Lesson(12, with: ("src_jpg", src))));
        await t.OpenToday();
        var picture = Element(t.TodayCards[1], SScheduleEnum.sScheduleEnum.lesson_teacher_image);
        // Building the list must not download pictures; the request is due only when a card opens.
        Assert.DoesNotContain(t.Http.Requests, r => r.Url == src);

        t.TodayCards[0].GetComponent<UiButton>()!.Click();
        await t.Idle();

        Assert.Equal(downloads ? 1 : 0, t.Http.Requests.Count(r => r.Url == src));
        if (!downloads)
        {
            Assert.False(picture.ActiveSelf);
        }
    }

    [Fact]
    public async Task Show_more_swaps_to_the_full_card_and_less_swaps_back()
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(11), Lesson(12)));
        await t.OpenToday();
        // The second lesson's pair is used, so that the last check can show the first lesson's
        // card was left alone.
        var (shortCard, full) = (t.TodayCards[2], t.TodayCards[3]);

        shortCard.GetComponent<UiButton>()!.Click();
        Assert.Equal((false, true), (shortCard.ActiveSelf, full.ActiveSelf));

        t.Host.Step();
        full.Children[0].GetComponent<UiButton>()!.Click();
        Assert.Equal((true, false), (shortCard.ActiveSelf, full.ActiveSelf));
        Assert.True(t.TodayCards[0].ActiveSelf);
    }

    [Fact]
    public async Task Opening_again_leaves_only_the_cards_of_the_second_fetch()
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(11), Lesson(12)));
        await t.OpenToday();
        // The second answer has fewer lessons than the first, so a card left over from the first
        // fetch would show up in the titles and in the child count.
        t.Reply(TodayPath, Today(Lesson(21, "Chess")));

        await t.OpenToday();

        Assert.Equal(["Chess", "Chess"], t.TodayCards.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
        // The empty state, the failure placeholder and the two templates, then the two cards of the second fetch.
        Assert.Equal(6, t.View.sProfileTodayTemplateShort.Parent!.Children.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_slow_answer_to_an_earlier_opening_adds_nothing_to_the_latest(bool refresh)
    {
        using var t = TestApp.SignedIn();
        await t.Idle(); // the start-up's own read of today's lessons is over before the two counted here
        var calls = 0;
        // The first request gets the slow answer and the next one the fresh answer, so the older
        // reply arrives last. The counter is raised atomically because replies may be made on
        // different threads.
        t.Reply(TodayPath, _ => Interlocked.Increment(ref calls) == 1
            ? TestApp.Json(Today(Lesson(11, "Slow")), delayMs: 300)
            : TestApp.Json(Today(Lesson(21, "Fresh"))));

        // The start-up has already asked for this path, so the wait below counts from here and not
        // from zero.
        var before = t.Requests(TodayPath);
        t.Lessons.UpdateSScheduleTodData();
        // The first request must have reached the server before the second is sent; otherwise the
        // two could swap places and the latest opening would get the slow answer.
        await t.Arrived(TodayPath, before + 1);
        if (refresh)
        {
            t.Lessons.RefreshSScheduleTodData();
        }
        else
        {
            t.Lessons.UpdateSScheduleTodData();
        }

        await t.Idle();

        // Both requests really went out, so the slow answer was dropped on arrival and not avoided
        // by skipping a fetch.
        Assert.Equal(2, calls);
        Assert.Equal(["Fresh", "Fresh"], t.TodayCards.Select(c => Text(c, SScheduleEnum.sScheduleEnum.lesson_title)));
        Assert.Equal([21], t.Model.sScheduleTodResData.Select(l => l.id));
        // Dropping the older answer must not leave the refresh indicator turning.
        Assert.False(t.View.sPullRefresh.IsRefreshing);
    }

    [Fact]
    public async Task Pulling_to_refresh_clears_at_once_shows_no_loader_and_ends_after_a_failure_too()
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(11)));
        await t.OpenToday();
        // The 100 ms delay keeps the failing request open long enough to check the state while the
        // refresh is still running.
        t.Reply(TodayPath, "{}", 500, 100);

        // The list kept of the day before does not stand in for today's after the failure.
        t.Clock.Local = t.Clock.Local.AddDays(1);
        t.View.sPullRefresh.BeginRefresh();

        // Nothing is awaited after BeginRefresh, so the old cards must go at once. The page's
        // loader stays off because the pull indicator already shows the progress.
        Assert.Empty(t.TodayCards);
        Assert.False(t.View.sProfileLoaderHelper.Node.ActiveSelf);
        Assert.True(t.View.sPullRefresh.IsRefreshing);
        await t.Idle();
        // A failed request has to end the refresh too, or the indicator would never stop.
        Assert.False(t.View.sPullRefresh.IsRefreshing);
        Assert.Empty(t.TodayCards);
    }

    /// <summary>
    /// Searches the card itself and everything below it, hidden nodes included, and takes the first
    /// match. A kind that is not on the card throws, so a wrong layout fails the test here.
    /// </summary>
    internal static UiNode Element(UiNode card, SScheduleEnum.sScheduleEnum kind) =>
        card.DescendantsAndSelf().First(n => n.GetComponent<SScheduleTodView>()?.sScheduleEnum == kind);

    /// <summary>
    /// Works only for kinds whose node carries a label itself; for one without a label the call
    /// fails.
    /// </summary>
    internal static string Text(UiNode card, SScheduleEnum.sScheduleEnum kind) => Element(card, kind).GetComponent<UiLabel>()!.Text;
}
