/*
 * Tests that drawing skips nodes lying wholly outside a UiMask clip and keeps those that reach
 * into it. Each test builds a small tree in an ElementHarness, takes the commands from Draw and
 * reads from the box colours which nodes were drawn. After a node is moved or turned, Frame is
 * called before the next Draw so that the change is taken up.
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
    private const float CardHeight = 40;

    /// <summary>A full-screen clipped list of cards, each a box with a label, stacked 40 units high.</summary>
    private static (ElementHarness H, UiNode Content) List(int cards)
    {
        // Filled in by the build callback, which has to run before List returns the node.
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
    /// Hides the index in the colour: R holds the low byte, G the high byte, and B is 7 as a
    /// marker. Card 300 becomes (44, 1, 7).
    /// </summary>
    private static Campus.Ui.Geometry.UiColor UiColor(int i) => new((byte)(i % 256), (byte)(i / 256), 7);

    /// <summary>
    /// Reverses UiColor, in draw order: (44, 1, 7) gives 44 + 1 * 256 = 300. The test on B keeps
    /// out rectangles that are not cards.
    /// </summary>
    private static int[] CardsDrawn(DrawCommand[] commands) =>
        commands.Where(c => c.Kind == DrawKind.Rect && c.Color.B == 7).Select(c => c.Color.R + (c.Color.G * 256)).ToArray();

    [Fact]
    public void Of_800_cards_only_those_overlapping_the_clip_become_draw_commands()
    {
        var (h, content) = List(800);
        var drawn = CardsDrawn(h.Draw());
        // The view is 1800 high, so 1800 / 40 = 45 cards fit, 0 to 44. Card 45 starts exactly on
        // the lower edge and is not drawn.
        Assert.Equal(Enumerable.Range(0, 45), drawn);
        Assert.Equal(45 * 2, h.Draw().Count(c => c.Kind is DrawKind.Rect or DrawKind.Text));

        // Scrolls by 250.5 cards. The window then spans 10,020 to 11,820, cutting through card 250
        // at the top and card 295 at the bottom, which makes 46 cards.
        content.AnchoredPosition = new Vector2(0, 10_000 + 20);
        h.Frame();
        Assert.Equal(Enumerable.Range(250, 46), CardsDrawn(h.Draw()));
        // 800 - 46 = 754 cards are out of view; the bound sits a little below that.
        Assert.True(h.Tree.CulledSubtrees >= 750);
    }

    [Fact]
    public void The_draw_list_of_a_long_list_costs_what_is_visible()
    {
        // 45 cards fill the view exactly, so the longer list may not add a single command.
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
            // The parent starts at 600, beyond the 500-wide view, but the child lies at 600 - 400
            // = 200, inside it. Culling the parent's subtree on its own box would lose the child.
            child = ElementHarness.Place(parent, "child", -400, 0, 100, 100);
            child.AddComponent(new UiBox { Color = UiColor(2) });
        });

        Assert.Contains(2, CardsDrawn(h.Draw()));
        // Now the child lies at 600 + 200 = 800, so neither box reaches the view.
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
            // Pivoting on the top left corner keeps that corner at x = 500 during the turn.
            // Unturned, the box spans 500 to 700 and only touches the view; at -90 degrees it
            // hangs down and spans 400 to 500, inside it.
            spun.Pivot = new Vector2(0, 1);
            spun.AnchoredPosition = new Vector2(500, 0);
            spun.AddComponent(new UiBox { Color = UiColor(3) });
        });

        Assert.Empty(CardsDrawn(h.Draw()));
        spun.Rotation = -90;
        h.Frame();
        Assert.Equal([3], CardsDrawn(h.Draw()));
    }
}
