using System.Text.Json.Nodes;
using Campus.App.Tests.Model;
using Campus.App.Tests.Support;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;
using Campus.Ui.Text;
using static Campus.App.Tests.Schedule.Lessons;

namespace Campus.App.Tests.Schedule;

/// <summary>
/// Every text of a lesson card, short and open, on the card's tint of each colour the demo school uses
/// (and the colour of a lesson without one), in both themes: readable on what is really drawn under it.
/// The backgrounds are read from the frame's draw list, so the lesson's tint counts as drawn.
/// </summary>
public sealed class LessonCardContrastTests
{
    private static readonly string[] Colours = ["#16A085", "#27AE60", "#34495E", "#4A90D9", "#9B59B6", "#D35400", "#E67E22", "#F1C40F", ""];

    public static TheoryData<UiColorScheme, string> Cases()
    {
        var data = new TheoryData<UiColorScheme, string>();
        foreach (var scheme in new[] { UiColorScheme.Light, UiColorScheme.Dark })
        {
            foreach (var colour in Colours)
            {
                data.Add(scheme, colour);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Every_text_of_a_lesson_card_is_readable_on_its_tint(UiColorScheme scheme, string colour)
    {
        using var t = TestApp.SignedIn();
        JsonObject Tinted(int id) => Lesson(id, "Lesson " + id, "2026-12-23", ("color", colour), ("links", new JsonArray("https://zoom.us/j/1", "https://campus.example/room")));
        t.Reply("/users/self/schedule/today", Today(Tinted(1), Tinted(2)));
        await t.OpenToday();
        t.TodayCards[0].GetComponent<UiButton>()!.Click();
        t.Host.Step();

        // The open card is taller than the view: its head, its middle and its links, then the short card.
        var scroll = t.Host.Node("sProfileScroll").GetComponent<UiScrollView>()!;
        var menu = t.Host.Node("sBMenu").ScreenRect;
        var samples = new List<TextSample>();
        var full = t.TodayCards.First(c => c.ActiveInHierarchy && c.Name.Contains("Full", StringComparison.Ordinal));
        foreach (var part in new[] { "fullHead", "fullPlace", "fullLinks" }.Select(n => full.DescendantsAndSelf().First(d => d.Name == n))
            .Append(t.TodayCards.Last(c => c.ActiveInHierarchy)))
        {
            scroll.ScrollTo(part);
            t.Host.Step();
            var cards = t.TodayCards.Where(c => c.ActiveInHierarchy).Select(c => c.ScreenRect.Intersect(scroll.ViewRect)).ToList();
            // Each frame the app takes the scheme the settings choose; the drawing here takes this one.
            t.Host.Tree.ColorScheme = scheme;
            samples.AddRange(Samples(t.Host.Draw(), cards, menu));
        }

        Assert.True(samples.Count > 10, $"only {samples.Count} texts on the cards: {string.Join(" | ", samples.Select(s => s.Where))}");
        var failing = samples.Where(s => s.Ratio < s.Needed).Select(s => s.ToString()).Distinct().ToList();
        Assert.True(failing.Count == 0, $"{failing.Count} texts fail on {(colour.Length == 0 ? "no colour" : colour)}:{Environment.NewLine}{string.Join(Environment.NewLine, failing)}");
    }

    /// <summary>Each text drawn inside a card, over every filled rectangle drawn before it under its first letter.</summary>
    private static List<TextSample> Samples(DrawList list, List<UiRect> cards, UiRect menu)
    {
        var samples = new List<TextSample>();
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            var text = commands[i];
            if (text.Kind != DrawKind.Text || string.IsNullOrWhiteSpace(text.Text) || text.Color.A == 0)
            {
                continue;
            }

            var at = new System.Numerics.Vector2(text.Rect.X + (text.FontSize * 0.3f), text.Rect.Y + (text.FontSize * 0.6f));
            if (!cards.Any(c => c.Contains(at)) || menu.Contains(at))
            {
                continue;
            }

            var below = UiColor.Black;
            for (var j = 0; j < i; j++)
            {
                var c = commands[j];
                if (c.Kind == DrawKind.Rect && c.BorderWidth <= 0 && c.Transform.IsIdentity && c.Rect.Contains(at) && c.Color.A > 0)
                {
                    below = TextContrast.Over(c.Color, 1, below);
                }
            }

            samples.Add(new TextSample(text.Text!, TextContrast.Over(text.Color, 1, below), below, text.FontSize, text.Style.HasFlag(UiFontStyle.Bold)));
        }

        return samples;
    }
}
