/*
 * Checks that lesson cards already built follow a change of language without being built again. A
 * test sets a starting language, builds one lesson in the day or week view, switches the language
 * and reads the labels of the same card nodes. The short card comes first in the list and the full
 * card second. The language must be set before the build, or the switch under test might change
 * nothing.
 */
using System.Text.Json.Nodes;
using Campus.App.Notifications;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Schedule;

public sealed class CardLanguageTests
{
    private const string TodayPath = "/users/self/schedule/today";
    private const string WeekPath = "/users/self/schedule/week/current";

    /// <summary>
    /// Sends the notification for a changed language. The tests pass names such as "this" and
    /// "other", so the code alone has to select the texts.
    /// </summary>
    private static void Switch(TestApp t, string name, string code) =>
        t.App.Notify(SProfileNotifications.s_toggle_lang_changed, null, [name, code]);

    /// <summary>
    /// Finds the label by node name, also on a card that is switched off; a missing name throws and
    /// so fails the test.
    /// </summary>
    private static string Label(UiNode card, string name) =>
        card.DescendantsAndSelf().First(n => n.Name == name).Find<UiLabel>()!.Text;

    /// <summary>
    /// Both views take the same lesson text, but the week wraps it in its week object, while the
    /// day's reply is a bare array.
    /// </summary>
    private static async Task<IReadOnlyList<UiNode>> Build(TestApp t, bool week, string lesson)
    {
        if (week)
        {
            t.Reply(WeekPath, Week("2026-12-21T00:00:00", JsonNode.Parse(lesson)!.AsObject()));
            await t.OpenWeek();
            return t.Lessons.sScheduleList;
        }

        t.Reply(TodayPath, "[" + lesson + "]");
        await t.OpenToday();
        return t.TodayCards;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Cards_on_screen_relabel_at_once_when_the_language_changes(bool week)
    {
        using var t = TestApp.SignedIn();
        t.Host.Step();
        Switch(t, "English", "en");
        var cards = await Build(t, week, Lesson(11).ToJsonString());
        var (shortCard, fullCard) = (cards[0], cards[1]);

        // The full card has been shown once, in English, before the switch.
        fullCard.SetActive(true);
        Assert.Equal("Start 09:00 - End 10:30", Label(fullCard, "fullTime"));
        // Hidden again so that the switch meets a full card that was filled in once and is now out
        // of sight.
        fullCard.SetActive(false);
        Assert.Equal("Start 09:00 - End 10:30", Label(shortCard, "shortTime"));

        Switch(t, "Українська", "uk");

        // Read straight after the notification with no host step between, which is what "at once"
        // means here.
        Assert.Equal("Початок 09:00 - Кінець 10:30", Label(shortCard, "shortTime"));
        Assert.Equal("Не відмічено", Label(shortCard, "badgeOff"));
        Assert.Equal("Відмітитися", Label(shortCard, "shortCheckInButton"));
        // The full card is still switched off, so its labels must change while hidden, not when it
        // is next shown.
        Assert.Equal("Початок 09:00 - Кінець 10:30", Label(fullCard, "fullTime"));
        Assert.Equal("Відмітитися", Label(fullCard, "fullCheckInButton"));
        Assert.Empty(t.Host.Errors);
    }

    /// <summary>
    /// Ukrainian has three forms: one for counts ending in 1, one for endings 2 to 4 and one for
    /// the rest, with 11 to 14 always in the last group. So 21 and 101 read like 1, 22 reads like
    /// 2, but 12 and 111 read like 5.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "students in the group")]
    [InlineData("en", 1, "student in the group")]
    [InlineData("en", 2, "students in the group")]
    [InlineData("en", 21, "students in the group")]
    [InlineData("uk", 0, "учнів у групі")]
    [InlineData("uk", 1, "учень у групі")]
    [InlineData("uk", 2, "учні у групі")]
    [InlineData("uk", 4, "учні у групі")]
    [InlineData("uk", 5, "учнів у групі")]
    [InlineData("uk", 11, "учнів у групі")]
    [InlineData("uk", 12, "учнів у групі")]
    [InlineData("uk", 14, "учнів у групі")]
    [InlineData("uk", 21, "учень у групі")]
    [InlineData("uk", 22, "учні у групі")]
    [InlineData("uk", 25, "учнів у групі")]
    [InlineData("uk", 111, "учнів у групі")]
    [InlineData("uk", 101, "учень у групі")]
    public async Task The_group_size_takes_the_plural_form_of_its_count_in_the_language(string language, int count, string caption)
    {
        using var t = TestApp.SignedIn();
        t.Host.Step();
        // Starts in the opposite language, so that the later switch is a real change and the
        // caption has to be worked out anew.
        Switch(t, "other", language == "en" ? "uk" : "en");
        // A count of 0 gives an empty array, which must still show "0" and the matching plural.
        var students = new JsonArray([.. Enumerable.Range(1, count).Select(i => (JsonNode)new JsonObject { ["id"] = i })]);
        var cards = await Build(t, false, Lesson(11, with: ("students", students)).ToJsonString());
        var full = cards[1];
        full.SetActive(true);
        t.Host.Step();

        Switch(t, "this", language);
        t.Host.Step();

        // The number and its caption are separate labels, so the caption is expected without the
        // count in it.
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), Label(full, "fullStudentsCount"));
        Assert.Equal(caption, Label(full, "fullStudentsCaption"));
    }
}
