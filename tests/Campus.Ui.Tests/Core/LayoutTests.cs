/*
 * Checks where nodes end up on the 1080x1920 test screen and how they are then hit and drawn. Each
 * test builds nodes with Rect or Item, hands them to Screen, which loads them under a root filling
 * the screen, and compares screen rectangles. Anchors and positions count y upwards while screen
 * rectangles count it downwards, so the expected numbers are flipped. Changes made after loading
 * need LayoutNow, ForceRebuild or a frame before a rectangle is read.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Layout;

namespace Campus.Ui.Tests.Core;

public class LayoutTests
{
    /// <summary>
    /// The root's anchors span the whole screen with no size delta, so a node's anchors are
    /// fractions of 1080 and 1920.
    /// </summary>
    private static TestTree Screen(params UiNode[] nodes) => new(_ =>
    {
        var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        foreach (var n in nodes)
        {
            root.AddChild(n);
        }

        return root;
    });

    private static UiNode Rect(string name, Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size) =>
        new(name) { AnchorMin = min, AnchorMax = max, Pivot = pivot, AnchoredPosition = pos, SizeDelta = size };

    // Anchors, pivot, position and size delta against the 1080x1920 screen; rectangles y-down.
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Anchored => new()
    {
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new UiRect(490, 935, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50), new UiRect(20, 30, 100, 50) },
        { new(1, 0), new(1, 0), new(1, 0), new(-20, 30), new(100, 50), new UiRect(960, 1840, 100, 50) },
        { new(0, 1), new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new UiRect(-50, -25, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new UiRect(0, 0, 1080, 1920) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-100, -200), new UiRect(50, 100, 980, 1720) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -100), new(0, 200), new UiRect(0, 100, 1080, 200) },
        { new(0.25f, 0), new(0.75f, 0.5f), new(0, 0), new(10, 10), new(0, 0), new UiRect(280, 950, 540, 960) },
    };

    /// <summary>
    /// The last row, traced: the anchors span 0.25 to 0.75 across and 0 to 0.5 up, giving 540 by
    /// 960. The lower left corner sits at 270 + 10 = 280 and 10 above the bottom, so the top edge
    /// is 970 up, which is 1920 - 970 = 950 down.
    /// </summary>
    [Theory]
    [MemberData(nameof(Anchored))]
    public void Anchors_pivot_position_and_size_place_the_screen_rectangle(Vector2 min, Vector2 max, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        var t = Screen(Rect("n", min, max, pivot, pos, size));
        Assert.Equal(expected, t["n"].ScreenRect);
    }

    [Fact]
    public void Corner_offsets_move_one_corner_and_keep_the_other()
    {
        // With an off-centre pivot, moving one corner changes size and position by unequal shares,
        // so a setter that assumed the middle would shift the other corner.
        var t = Screen(Rect("n", Vector2.Zero, Vector2.One, new(0.3f, 0.7f), Vector2.Zero, Vector2.Zero));
        var n = t["n"];
        n.OffsetMin = new Vector2(10, 20);
        Assert.Equal((new Vector2(10, 20), Vector2.Zero), (n.OffsetMin, n.OffsetMax));
        n.OffsetMax = new Vector2(-30, -40);
        Assert.Equal((new Vector2(10, 20), new Vector2(-30, -40)), (n.OffsetMin, n.OffsetMax));
        t.Tree.LayoutNow();
        // Left is 10 and top is 40; the width is 1080 - 10 - 30 = 1040 and the height 1920 - 20 -
        // 40 = 1860.
        Assert.Equal(new UiRect(10, 40, 1040, 1860), n.ScreenRect);
    }

    [Fact]
    public void Resizing_with_the_current_anchors_keeps_the_pivot_in_place()
    {
        var t = Screen(Rect("n", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -100), new(200, 100)));
        // Axis 1 is the height and 0 the width. The pivot is the middle of the top edge, so the
        // top stays at 100 and the left edge moves to 540 - 400 / 2 = 340.
        t["n"].SetSizeWithCurrentAnchors(1, 300);
        t["n"].SetSizeWithCurrentAnchors(0, 400);
        UiLayout.ForceRebuild(t["n"]);
        Assert.Equal(new UiRect(340, 100, 400, 300), t["n"].ScreenRect);
    }

    private static UiNode Item(string name, float height, bool active = true)
    {
        var n = new UiNode(name) { SizeDelta = new Vector2(100, height) };
        n.SetActive(active);
        return n;
    }

    /// <summary>
    /// The hidden child takes neither height nor spacing: b starts at 10 + 100 + 5 = 115. The width
    /// is 500 less the padding on both sides, 480.
    /// </summary>
    [Fact]
    public void A_vertical_stack_places_shown_children_top_down_with_padding_and_spacing_stretched_across()
    {
        var list = Rect("list", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(500, 1000));
        list.AddComponent(new UiStack { Padding = 10, Spacing = 5 });
        list.AddChild(Item("a", 100));
        list.AddChild(Item("gone", 70, active: false));
        list.AddChild(Item("b", 50));
        var t = Screen(list);
        Assert.Equal(new UiRect(10, 10, 480, 100), t["a"].ScreenRect);
        Assert.Equal(new UiRect(10, 115, 480, 50), t["b"].ScreenRect);
    }

    /// <summary>
    /// No frame runs between the changes, so a cached size has to be dropped by the change itself.
    /// The sums are 10 + 100 + 10 = 120, then 5 + 50 more for 175, then 85 once a shrinks to 10,
    /// and 30 when b is hidden and takes its spacing with it.
    /// </summary>
    [Fact]
    public void A_stacks_preferred_size_follows_every_change_of_its_children_even_between_frames()
    {
        var list = Rect("list", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(500, 1000));
        var stack = new UiStack { Padding = 10, Spacing = 5 };
        list.AddComponent(stack);
        list.AddChild(Item("a", 100));
        var t = Screen(list);
        Assert.Equal(120, stack.GetPreferredSize(500).Y);

        list.AddChild(Item("b", 50));
        Assert.Equal(175, stack.GetPreferredSize(500).Y);
        t["a"].SizeDelta = new Vector2(100, 10);
        Assert.Equal(85, stack.GetPreferredSize(500).Y);
        t["b"].SetActive(false);
        Assert.Equal(30, stack.GetPreferredSize(500).Y);
        t.Frame();
        Assert.Equal(30, stack.GetPreferredSize(500).Y);
    }

    [Fact]
    public void A_horizontal_stack_aligns_children_across_when_not_stretching()
    {
        var row = Rect("row", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(1000, 200));
        row.AddComponent(new UiStack { Direction = UiStackDirection.Horizontal, Spacing = 20, PaddingLeft = 30, StretchCross = false, CrossAlign = UiAlign.Center });
        row.AddChild(Item("a", 100));
        row.AddChild(Item("b", 50));
        var t = Screen(row);
        // Centred in the height of 200: (200 - 100) / 2 = 50 for a and (200 - 50) / 2 = 75 for b,
        // which starts at 30 + 100 + 20 = 150.
        Assert.Equal(new UiRect(30, 50, 100, 100), t["a"].ScreenRect);
        Assert.Equal(new UiRect(150, 75, 100, 50), t["b"].ScreenRect);
    }

    [Fact]
    public void A_stack_keeps_the_current_size_of_a_child_whose_anchors_stretch()
    {
        var list = Rect("list", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(500, 1000));
        list.AddComponent(new UiStack { StretchCross = false, UsePreferredSize = false });
        // The -100 is relative to the anchors' span, not a width: the current width is 500 - 100 =
        // 400, and that is what the stack must keep.
        var footer = Rect("footer", Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(-100, 80));
        list.AddChild(footer);
        var t = Screen(list);
        Assert.Equal(new UiRect(0, 0, 400, 80), t["footer"].ScreenRect);
    }

    [Fact]
    public void A_stack_uses_the_preferred_height_of_content_and_a_fitter_sizes_the_stack()
    {
        var list = Rect("list", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 10));
        list.AddComponent(new UiStack { Spacing = 10, PaddingTop = 5, PaddingBottom = 5 });
        list.AddComponent(new UiContentFit());
        var text = Item("text", 10);
        // NaN leaves the width open, while the 120 must win over the node's own height of 10. The
        // box has no such content and keeps its 80.
        text.AddComponent(new Preferred { Size = new Vector2(float.NaN, 120) });
        list.AddChild(text);
        list.AddChild(Item("box", 80));
        var t = Screen(list);
        Assert.Equal(new UiRect(0, 5, 1080, 120), t["text"].ScreenRect);
        Assert.Equal(5 + 120 + 10 + 80 + 5, t["list"].ScreenRect.Height);
    }

    /// <summary>
    /// The row is a child of the column and a stack itself. With NaN its cells have no height to
    /// offer, and taking their 0 would collapse the row, so it keeps its 90; a cell wanting 120
    /// raises it to 120. The other cell has height 0 and is stretched to the row's height in both
    /// cases.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 90)]
    [InlineData(120, 120)]
    public void A_stretching_row_in_a_column_keeps_its_height_unless_its_content_wants_one(float contentHeight, float expected)
    {
        var column = Rect("column", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(900, 1000));
        column.AddComponent(new UiStack { Spacing = 10 });
        var row = Item("row", 90);
        row.AddComponent(new UiStack { Direction = UiStackDirection.Horizontal, UsePreferredSize = false });
        var cell = Item("cell", 0);
        cell.AddComponent(new Preferred { Size = new Vector2(float.NaN, contentHeight) });
        row.AddChild(cell);
        row.AddChild(Item("other", 0));
        column.AddChild(row);
        var t = Screen(column);
        Assert.Equal(expected, t["row"].ScreenRect.Height);
        Assert.Equal(expected, t["other"].ScreenRect.Height);
    }

    [Fact]
    public void Clones_added_to_a_fitted_list_are_laid_out_by_an_immediate_rebuild()
    {
        // The template stays hidden and outside the list, so it adds nothing to the height; its
        // clones are shown one by one.
        var template = Item("card", 300, active: false);
        var list = Rect("list", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        list.AddComponent(new UiStack { Spacing = 20 });
        list.AddComponent(new UiContentFit());
        var t = Screen(template, list);
        for (var i = 0; i < 3; i++)
        {
            template.Clone(list).SetActive(true);
        }

        UiLayout.ForceRebuild(list);
        Assert.Equal((3 * 300) + (2 * 20), list.Height);
        // Two cards and two gaps come before the third: 2 * (300 + 20) = 640.
        Assert.Equal(new UiRect(0, 640, 1080, 300), list.Children[2].ScreenRect);
    }

    /// <summary>
    /// The bar reaches 200 to each side of the centre but only 50 up and down, so a point 150 away
    /// hits along the bar and misses across it. Turning by 90 degrees swaps the two.
    /// </summary>
    [Fact]
    public void Rotation_turns_the_node_around_its_pivot_for_drawing_and_hits()
    {
        var bar = Rect("bar", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 100));
        bar.AddComponent(new TapTarget());
        var t = Screen(bar);
        var centre = new Vector2(540, 960);
        Assert.Same(bar, t.Tree.HitTest(centre + new Vector2(150, 0)));
        Assert.Null(t.Tree.HitTest(centre + new Vector2(0, 150)));

        bar.Rotation = 90;
        t.Tree.LayoutNow();
        Assert.Null(t.Tree.HitTest(centre + new Vector2(150, 0)));
        Assert.Same(bar, t.Tree.HitTest(centre + new Vector2(0, 150)));
        // The hit points are symmetric and can't show which way the bar turned. The middle of its
        // right edge moves to 960 - 200 = 760, above the centre, so positive angles turn
        // counter-clockwise on screen.
        var corner = Vector2.Transform(new Vector2(740, 960), bar.ScreenTransform);
        Assert.Equal(540, corner.X, 3);
        Assert.Equal(760, corner.Y, 3);
    }

    [Fact]
    public void Group_opacity_multiplies_down_the_subtree_and_a_change_shows_in_the_next_frame()
    {
        var parent = Rect("parent", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        parent.AddComponent(new Painter());
        var child = Rect("child", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        child.AddComponent(new Painter());
        child.Alpha = 0.5f;
        parent.AddChild(child);
        var t = Screen(parent);
        parent.Alpha = 0.5f;
        t.Frame();
        Assert.Equal(0.25f, child.EffectiveAlpha);
        var alphas = t.Tree.BuildDrawList().Commands.ToArray().Select(c => c.Color.A);
        // White has alpha 255: half of it is 127.5, drawn as 128, and a quarter is 63.75, drawn as
        // 64.
        Assert.Equal([128, 64], alphas.Select(a => (int)a));

        // At zero opacity the subtree gives no draw commands at all, rather than transparent ones,
        // and this shows without another frame.
        parent.Alpha = 0;
        Assert.Equal(0, t.Tree.BuildDrawList().Count);
    }
}
