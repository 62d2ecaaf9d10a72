using System.Text.Json.Nodes;
using Campus.App.Controller.API;
using Campus.App.Tests.Support;
using Campus.App.View.SProfile;
using Campus.App.View.SSchedule;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Wide;

/// <summary>
/// The wide week's cards at rest: none of their components keeps the update pass coming back to it, and
/// each still follows what it shows (the pointer on a link, the server's banner, a favourite's mark).
/// </summary>
public sealed class WideWeekIdleTests
{
    [Fact]
    public async Task The_cards_of_a_full_week_do_no_work_over_idle_frames_yet_follow_every_change()
    {
        using var t = TestApp.SignedIn();
        t.Reply("/users/self/favourites", "{\"lessons\":[],\"schools\":[]}");
        var lessons = Enumerable.Range(1, 40).Select(i => Lesson(
            i,
            "Lesson " + i,
            $"2026-12-{21 + (i % 7)}T00:00:00",
            ("links", new JsonArray(JsonValue.Create("https://zoom.us/j/" + i))))).ToArray();
        t.Reply("/users/self/schedule/week/current", Week("2026-12-21T00:00:00", lessons));
        t.Host.Resize(1600, 900);
        await t.OpenWeek();

        // One card open, so the full card's links and group size are at rest too.
        var firstShort = t.Lessons.sScheduleList.First(n => n.ActiveInHierarchy && n.FindNode("shortTitle") != null);
        firstShort.GetComponent<UiButton>()!.Click();
        await t.Idle();
        for (var i = 0; i < 30; i++)
        {
            t.Frame();
        }

        var cards = t.Lessons.sScheduleList.Where(n => n.ActiveInHierarchy).ToList();
        Assert.True(cards.Count >= 40, $"only {cards.Count} cards shown");
        var working = cards
            .SelectMany(card => card.DescendantsAndSelf().Where(n => n.ActiveInHierarchy)
                .SelectMany(n => n.Components.Where(c => c.IsStarted && !c.IsDestroyed && c.MayWorkPerFrame).Select(c => $"{n.Name}: {c.GetType().Name}")))
            .Distinct()
            .ToList();
        Assert.True(working.Count == 0, "still working per frame: " + string.Join(", ", working));

        // The link's address shows while the pointer rests on it, and goes when it leaves.
        var open = cards.First(n => n.FindNode("fullLinks") is { ActiveInHierarchy: true });
        var link = open.FindNode("fullZoom")!;
        var tip = link.FindNode("linkTip")!;
        t.Host.Step(null, [UiInputEvent.Move(link.ScreenRect.Center)]);
        Assert.True(tip.ActiveInHierarchy, "the link's address does not show under the pointer");
        Assert.Equal(link.GetComponent<LessonLinkView>()!.address, tip.GetComponent<UiLabel>()!.Text);
        t.Host.Step(null, [UiInputEvent.Move(new System.Numerics.Vector2(1, 1))]);
        Assert.False(tip.ActiveInHierarchy, "the link's address stays after the pointer left");

        // Every shown check-in button follows the banner both ways.
        var buttons = cards.SelectMany(c => c.DescendantsAndSelf()).Where(n => n.ActiveInHierarchy)
            .Select(n => n.GetComponent<SScheduleCheckInButtonView>()).OfType<SScheduleCheckInButtonView>().ToList();
        var banner = t.Host.Root.Find<RequestWatch>()!.banner!;
        banner.Show();
        Assert.All(buttons, b => Assert.True(b.IsOffline, "a check-in button missed the banner"));
        banner.Hide();
        Assert.All(buttons, b => Assert.False(b.IsOffline, "a check-in button missed the banner going"));

        // A press on a star marks that lesson's stars on both of its cards, and only those, at once
        // (before the server's answer, which this script leaves unanswered).
        var star = cards.Last(c => c.FindNode("shortStar") is { ActiveInHierarchy: true }).FindNode("shortStar")!.GetComponent<SFavouriteStarView>()!;
        star.Node.GetComponent<UiButton>()!.Click();
        var stars = cards.SelectMany(c => c.DescendantsAndSelf()).Select(n => n.GetComponent<SFavouriteStarView>()).OfType<SFavouriteStarView>().ToList();
        foreach (var s in stars.Where(s => s.Node.ActiveInHierarchy))
        {
            var drawn = s.Node.FindNode("icon")!.GetComponent<UiImage>()!.Color;
            Assert.True((s.Id == star.Id ? s.onColor : s.offColor) == drawn, $"the star of lesson {s.Id} on {s.Node.Parent?.Name} is drawn {drawn} (pressed: lesson {star.Id}, marked {s.IsMarked})");
        }

        Assert.Empty(t.Errors);
    }
}
