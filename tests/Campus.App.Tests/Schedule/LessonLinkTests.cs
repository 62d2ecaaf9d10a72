/*
 * Drives the link buttons on a lesson's full card from a scripted server reply through to the
 * recording link opener. Both tests sign in, serve one lesson with one link, open today's list,
 * show the full card at index 1 and click. They then compare what the opener recorded with whether
 * gLinkNotice is visible. The first covers accepted and refused addresses, the second an address
 * that is handed over but that nothing takes.
 */
using System.Text.Json.Nodes;
using Campus.App.Enums;
using Campus.App.Tests.Support;
using Campus.App.View.Misc;
using Campus.Ui.Elements;
using static Campus.App.Tests.Schedule.Lessons;
using static Campus.App.Tests.Schedule.TodayLessonsTests;

namespace Campus.App.Tests.Schedule;

/// <summary>A lesson's link buttons: what reaches the link opener (the process boundary), and the notice when nothing does.</summary>
public sealed class LessonLinkTests
{
    private const string TodayPath = "/users/self/schedule/today";

    // The lesson's one link → the button it is on and the address handed over, or null when refused.
    public static TheoryData<string, SScheduleEnum.sScheduleEnum, string?> Links => new()
    {
        { "skype:campus.teacher?call", SScheduleEnum.sScheduleEnum.lesson_skype, "skype:campus.teacher?call" },
        { "zoommtg://zoom.example/join?confno=12", SScheduleEnum.sScheduleEnum.lesson_zoom, "zoommtg://zoom.example/join?confno=12" },
        { "https://campus.example", SScheduleEnum.sScheduleEnum.lesson_link, "https://campus.example/" },
        { "tel:+380671234567", SScheduleEnum.sScheduleEnum.lesson_link, "tel:+380671234567" },
        { "mailto:teacher@campus.example?attach=/etc/shadow&subject=Hi", SScheduleEnum.sScheduleEnum.lesson_link, "mailto:teacher@campus.example?subject=Hi" },
        { "https://campus.example/x --new-window file:///etc/shadow", SScheduleEnum.sScheduleEnum.lesson_link, null },
        { "https://zoom.example/j/1\u202Egpj.exe", SScheduleEnum.sScheduleEnum.lesson_zoom, null },
        { "file:///etc/passwd", SScheduleEnum.sScheduleEnum.lesson_link, null },
        { "javascript:alert(1)", SScheduleEnum.sScheduleEnum.lesson_link, null },
        { "not an address", SScheduleEnum.sScheduleEnum.lesson_link, null },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public async Task A_link_button_hands_over_the_parsed_address_or_shows_the_notice(string link, SScheduleEnum.sScheduleEnum kind, string? handed)
    {
        using var t = TestApp.SignedIn();
        t.Reply(TodayPath, Today(Lesson(11, with: ("links", new JsonArray(link)))));
        await t.OpenToday();
        // Cards come in pairs, short then full, and the full one starts hidden, so it is activated
        // and given a frame before its button is clicked.
        var full = t.TodayCards[1];
        full.SetActive(true);
        t.Host.Step();

        Element(full, kind).GetComponent<UiButton>()!.Click();
        t.Host.Step();

        // Comparing the whole list also proves that one click opens one address, and that a
        // refused link never reaches the opener.
        Assert.Equal(handed is null ? [] : [handed], t.Links.Opened);
        Assert.Equal(handed is null, t.Host.IsVisible("gLinkNotice"));
        if (handed is null)
        {
            Assert.Equal("This link can't be opened.", t.Host.TextOf("gLinkNoticeText"));
            Assert.Contains(t.Log.Lines, l => l.StartsWith("Link refused (", StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_link_no_handler_takes_shows_the_notice_which_then_goes_by_itself()
    {
        using var t = TestApp.SignedIn();
        // The opener still records the address but reports failure, so here the notice comes from
        // the opener's result and not from a refusal beforehand.
        t.Links.Result = false;
        t.Reply(TodayPath, Today(Lesson(11, with: ("links", new JsonArray("https://campus.example/lesson")))));
        await t.OpenToday();
        var full = t.TodayCards[1];
        full.SetActive(true);
        t.Host.Step();

        Element(full, SScheduleEnum.sScheduleEnum.lesson_link).GetComponent<UiButton>()!.Click();
        t.Host.Step();
        Assert.True(t.Host.IsVisible("gLinkNotice"));

        // Time moves on by the notice's own configured duration, so changing that duration in the
        // layout does not break the test.
        t.Host.Advance(t.Host.Find<TimedNoticeView>("gLinkNotice")!.seconds);
        Assert.False(t.Host.IsVisible("gLinkNotice"));
        Assert.Equal(["https://campus.example/lesson"], t.Links.Opened);
    }
}
