/*
 * Checks that drawing skips what lies outside a clip and brings it back once it can be seen. Most
 * tests build a long list of cards inside a masked view, move or change something, run a frame and
 * read the draw commands. Each box carries its number in its colour, so the commands show which
 * cards were drawn and in what order. Changes to the tree are followed by Frame before Draw, as
 * the expected lists rest on a fresh layout.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;
using Campus.Ui.Tests.Elements;

namespace Campus.Ui.Tests.Rendering;

public class DrawCullingTests
{
    /// <summary>
    /// The view is 1800 units high, so exactly 45 cards fill it.
    /// </summary>
    private const float CardHeight = 40;

    /// <summary>A full-screen clipped list of cards, each a box with a label, stacked 40 units high.</summary>
    private static (ElementHarness H, UiNode Content) List(int cards)
    {
        // Assigned inside the harness callback, so it has a value only once the constructor has
        // run that callback.
        UiNode content = null!;
        var h = new ElementHarness(root =>
        {
            var view = ElementHarness.Place(root, "view", 0, 0, 1080, 1800);
            view.AddComponent<UiMask>();
            content = ElementHarness.Place(view, "content", 0, 0, 1080, cards * CardHeight);
            content.AddComponent(new UiStack { UsePreferredSize = false });
            for (var i = 0; i < cards; i++)
            {
                var card = new UiNode($"card{i}") { SizeDelta = new Vector2(0, CardHeight) };
                card.AddComponent(new UiBox { Color = UiColor(i) });
                content.AddChild(card);
                var label = ElementHarness.Place(card, "title", 10, 5, 500, 30);
                label.AddComponent(new UiLabel { Text = $"Lesson {i}", FontSize = 24 });
            }
        });
        return (h, content);
    }

    /// <summary>
    /// Packs the index into red and green and marks the box with blue 7: card 700 becomes red 188,
    /// green 2. Indexes up to 65,535 fit.
    /// </summary>
    private static Campus.Ui.Geometry.UiColor UiColor(int i) => new((byte)(i % 256), (byte)(i / 256), 7);

    /// <summary>
    /// Reverses UiColor, so 188 + 2 * 256 gives 700 again, and ignores rectangles without the blue
    /// mark. The order of the commands is kept, which lets the tests check sibling order too.
    /// </summary>
    private static int[] CardsDrawn(DrawCommand[] commands) =>
        commands.Where(c => c.Kind == DrawKind.Rect && c.Color.B == 7).Select(c => c.Color.R + (c.Color.G * 256)).ToArray();

    [Fact]
    public void Of_800_cards_only_those_overlapping_the_clip_become_draw_commands()
    {
        var (h, content) = List(800);
        var drawn = CardsDrawn(h.Draw());
        Assert.Equal(Enumerable.Range(0, 45), drawn);
        // Two commands per visible card, its box and its label.
        Assert.Equal(45 * 2, h.Draw().Count(c => c.Kind is DrawKind.Rect or DrawKind.Text));

        // Scrolling by 10,020 units puts the top edge halfway through card 250 and the bottom
        // edge, at 11,820, halfway through card 295. That makes 46 cards, one more than when the
        // edges line up.
        content.AnchoredPosition = new Vector2(0, 10_000 + 20);
        h.Frame();
        Assert.Equal(Enumerable.Range(250, 46), CardsDrawn(h.Draw()));
        // 754 cards are out of view here; the bound leaves a little room.
        Assert.True(h.Tree.CulledSubtrees >= 750);
    }

    [Fact]
    public void The_draw_list_of_a_long_list_costs_what_is_visible()
    {
        // 45 cards just fill the view, so the other 755 of the long list must add no command at
        // all.
        var small = List(45).H.Draw().Length;
        var large = List(800).H.Draw().Length;
        Assert.Equal(small, large);
    }

    [Fact]
    public void A_node_outside_the_clip_still_draws_its_children_that_reach_into_it()
    {
        UiNode child = null!;
        var h = new ElementHarness(root =>
        {
            var view = ElementHarness.Place(root, "view", 0, 0, 500, 500);
            view.AddComponent<UiMask>();
            var parent = ElementHarness.Place(view, "parent", 600, 0, 100, 100);
            parent.AddComponent(new UiBox { Color = UiColor(1) });
            // The parent starts at 600, beyond the view's right edge at 500, but the offset of
            // -400 puts the child at 200 to 300. Culling the parent's whole subtree by its own box
            // would lose it.
            child = ElementHarness.Place(parent, "child", -400, 0, 100, 100);
            child.AddComponent(new UiBox { Color = UiColor(2) });
        });

        Assert.Contains(2, CardsDrawn(h.Draw()));
        // Now the child spans 800 to 900, so neither box reaches the clip.
        child.AnchoredPosition = new Vector2(200, 0);
        h.Frame();
        Assert.Empty(CardsDrawn(h.Draw()));
    }

    [Fact]
    public void A_turned_node_is_drawn_where_its_turn_brings_it_into_view()
    {
        UiNode spun = null!;
        var h = new ElementHarness(root =>
        {
            var view = ElementHarness.Place(root, "view", 0, 0, 500, 500);
            view.AddComponent<UiMask>();
            spun = ElementHarness.Place(view, "spun", 500, 0, 200, 100);
            // The turn happens about the top left corner. Unturned, the box only touches the
            // view's edge at 500; turned by -90 it hangs down from that corner and covers 400 to
            // 500.
            spun.Pivot = new Vector2(0, 1);
            spun.AnchoredPosition = new Vector2(500, 0);
            spun.AddComponent(new UiBox { Color = UiColor(3) });
        });

        Assert.Empty(CardsDrawn(h.Draw()));
        spun.Rotation = -90;
        h.Frame();
        Assert.Equal([3], CardsDrawn(h.Draw()));
    }
    /// <summary>
    /// The names choose the branches in the test. Scrolling is the default branch, so a new name
    /// without a case of its own would run as a scroll.
    /// </summary>
    public static TheoryData<string> ChangesToACulledCard => ["shown again", "opaque again", "moved first", "scrolled into view"];

    /// <summary>Culling reads what the layout pass kept beside each card's parent: every change that brings a card
    /// back must reach the next draw list, in the card's new place among its siblings.</summary>
    [Theory]
    [MemberData(nameof(ChangesToACulledCard))]
    public void A_culled_card_comes_back_in_the_next_draw_list(string change)
    {
        var (h, content) = List(800);
        // Drawing once before the change lets culling settle, so the test sees whether stale
        // results are dropped.
        h.Draw();
        var card = content.Children[change == "scrolled into view" ? 300 : 3];
        // Moving card 700 to the front pushes card 44 out of the view, leaving 700 and then 0 to
        // 43. The scroll ends halfway through card 295, hence 46 cards from there.
        var expected = change switch
        {
            "shown again" => Enumerable.Range(0, 45),
            "opaque again" => Enumerable.Range(0, 45),
            "moved first" => new[] { 700 }.Concat(Enumerable.Range(0, 44)),
            _ => Enumerable.Range(295, 46),
        };
        switch (change)
        {
            case "shown again":
                card.SetActive(false);
                h.Frame();
                // The card must be seen to vanish first; otherwise its presence at the end would
                // prove nothing.
                Assert.DoesNotContain(3, CardsDrawn(h.Draw()));
                card.SetActive(true);
                break;
            case "opaque again":
                card.Alpha = 0;
                h.Frame();
                Assert.DoesNotContain(3, CardsDrawn(h.Draw()));
                card.Alpha = 1;
                break;
            case "moved first":
                content.Children[700].SetSiblingIndex(0);
                break;
            default:
                content.AnchoredPosition = new Vector2(0, (295 * CardHeight) + 20);
                break;
        }

        h.Frame();
        Assert.Equal(expected, CardsDrawn(h.Draw()));
    }
}
