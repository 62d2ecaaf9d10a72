using System.Text.Json.Nodes;
using Campus.App.Tests.Schedule;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Flows;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Wide;

/// <summary>
/// An open lesson card's links where the card is narrow (a day column of the wide week, today's column of
/// the wide profile at the largest zoom): each stays inside its card,
/// and a tap on it opens its address.
/// </summary>
public sealed class WideLessonLinksTests
{
    private static readonly string[] Addresses = ["https://zoom.us/j/42", "skype:campus.room?call", "https://campus.example/room"];

    public static TheoryData<string, int, int, float> Places => new()
    {
        { "week", 1600, 900, 1f },
        { "week", 1366, 768, 1.5f },
        { "today", 1600, 900, 1f },
        { "today", 1250, 1000, 2f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public async Task The_links_of_an_open_card_stay_inside_it_and_open_when_tapped(string where, int width, int height, float zoom)
    {
        using var t = TestApp.SignedIn();
        var lesson = Lesson(1, "Mathematics", "2026-12-23", ("links", new JsonArray([.. Addresses.Select(a => JsonValue.Create(a))])));
        t.Reply("/users/self/schedule/week/current", Week("2026-12-21T00:00:00", lesson));
        t.Reply("/users/self/schedule/today", Today((JsonObject)lesson.DeepClone()));
        await t.OpenAt(where, width, height, zoom);
        var shortCard = Shown(t.Host.Tree.Root, "shortTitle").Parent!;
        shortCard.GetComponent<UiButton>()!.Click();
        t.Host.Step();
        var full = Shown(t.Host.Tree.Root, "fullLinks").Parent!;
        var card = full.ScreenRect;

        foreach (var (name, address) in new[] { "fullZoom", "fullSkype", "fullLink" }.Zip(Addresses))
        {
            var link = Shown(full, name);
            var r = link.ScreenRect;
            Assert.True(r.X >= card.X - 0.5f && r.Right <= card.Right + 0.5f && r.Y >= card.Y - 0.5f && r.Bottom <= card.Bottom + 0.5f, $"{name} {r} stands outside its card {card}");
            // The card's list may have to scroll it into view first, as a student would.
            Scroller(full).ScrollTo(link);
            t.Host.Advance(0.5);
            var plan = UiQuery.PlanTap(t.Host.Tree, link);
            Assert.True(plan.Reaches, $"{name} cannot be tapped: {plan.Problem}");
            t.Host.TapAt(link.ScreenRect.Center);
            t.Host.Step();
            Assert.Equal(address, t.Links.Opened[^1]);
        }

        Assert.Empty(t.Host.Errors);
    }

    private static UiScrollView Scroller(UiNode node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n.GetComponent<UiScrollView>() is { } s)
            {
                return s;
            }
        }

        throw new InvalidOperationException(node.Name + " lies in no scrolled list");
    }

    private static UiNode Shown(UiNode root, string name) =>
        root.DescendantsAndSelf().First(n => n.Name == name && n.ActiveInHierarchy);
}
