/*
 * Checks how a label measures, lays out and draws its text. A label is placed in an ElementHarness
 * with the real text measurer, so expected sizes are computed from the same measurements and not
 * written as fixed numbers. The tests then read either the text commands of the draw list or the
 * label's current layout. Drawing brings a stale layout up to date, so some tests draw without
 * running a frame first.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;
using Campus.Ui.Text;
using static Campus.Ui.Tests.Elements.ElementHarness;

namespace Campus.Ui.Tests.Elements;

public sealed class UiLabelTests
{
    /// <summary>Zoom, the box's width as a share of the text's width at its own size, the size drawn (0: as small as it fits), whether it is cut.</summary>
    public static TheoryData<float, float, float, bool> ShrinkCases() => new()
    {
        { 1f, 0.8f, 36, true },
        { 0.8f, 0.8f, 36, true },
        { 1.5f, 1.2f, 36, false },
        { 2f, 0.8f, 0, false },
        { 1.75f, 0.95f, 0, false },
        { 2f, 0.3f, 18, true },
    };

    /// <summary>
    /// The smallest size allowed is 36 divided by the zoom, and never above 36. At zoom 2 that is
    /// 18: a box with a share of 0.8 needs about 28.8 and fits, while a share of 0.3 would need
    /// 10.8, so the text stops at 18 and is cut. At zoom 1 or below nothing may shrink, so the 0.8
    /// box cuts the text at full size.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShrinkCases))]
    public void A_line_shrunk_to_fit_its_box_never_gets_smaller_than_at_a_zoom_of_1(float zoom, float share, float drawn, bool cut)
    {
        var full = Measurer.MeasureWidth("Schedule", 36, UiFontStyle.Bold);
        UiLabel label = null!;
        var h = new ElementHarness(root => label = Add<UiLabel>(Place(root, "caption", 0, 0, full * share, 60), l =>
        {
            l.Text = "Schedule";
            l.FontSize = 36;
            l.Bold = true;
            l.Wrap = false;
            l.Ellipsis = true;
            l.ShrinkToFit = true;
        }));
        h.Tree.Zoom = zoom;
        h.Frame();

        var text = h.Draw().First(c => c.Kind == DrawKind.Text);
        Assert.Equal(cut, label.CurrentLayout!.Truncated);
        if (drawn > 0)
        {
            Assert.Equal(drawn, text.FontSize, 2);
        }
        else
        {
            // The size may stay up to half a unit below the exact fit but must not exceed it, and
            // the text must fill at least 97% of the box, so shrinking too far fails as well.
            Assert.InRange(text.FontSize, (36 * share) - 0.5f, 36 * share);
            Assert.InRange(label.CurrentLayout.Width, full * share * 0.97f, full * share);
        }
    }

    [Fact]
    public void Draw_emits_one_text_command_per_run_at_the_node_rect()
    {
        UiLabel label = null!;
        var h = new ElementHarness(root =>
        {
            var n = Place(root, "title", 100, 200, 600, 100);
            label = Add<UiLabel>(n, l =>
            {
                l.Text = "Привіт <b>світ</b>";
                l.RichText = true;
                l.FontSize = 40;
                l.Color = new UiColor(10, 20, 30);
                l.VerticalAlign = UiVerticalAlign.Top;
            });
        });
        var texts = h.Draw().Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(2, texts.Length);
        Assert.Equal("Привіт ", texts[0].Text);
        Assert.Equal("світ", texts[1].Text);
        Assert.Equal(UiFontStyle.Bold, texts[1].Style);
        Assert.Equal(100f, texts[0].Rect.X, 3);
        // The command's box is as high as the font size, 40, and is centred in the taller line,
        // hence half the difference.
        Assert.Equal(200f + ((Measurer.LineHeight(40) - 40) / 2), texts[0].Rect.Y, 3);
        // The bold run starts where the regular one ends, with its trailing space counted in the
        // width.
        Assert.Equal(100f + Measurer.MeasureWidth("Привіт ", 40, UiFontStyle.Regular), texts[1].Rect.X, 3);
        Assert.Equal(40f, texts[0].FontSize);
        Assert.Equal(new UiColor(10, 20, 30), texts[0].Color);
    }

    [Fact]
    public void Group_opacity_fades_the_text_and_rich_colours()
    {
        UiNode n = null!;
        var h = new ElementHarness(root =>
        {
            n = Place(root, "t", 0, 0, 600, 100);
            Add<UiLabel>(n, l =>
            {
                l.Text = "a<color=#FF0000>b</color>";
                l.RichText = true;
            });
        });
        n.Alpha = 0.5f;
        h.Frame();
        var texts = h.Draw().Where(c => c.Kind == DrawKind.Text).ToArray();
        // Half of 255 is 127.5, drawn as 128. The colour from the tag must be faded too, not only
        // the label's own.
        Assert.Equal(128, texts[0].Color.A);
        Assert.Equal(new UiColor(255, 0, 0, 128), texts[1].Color);
    }

    [Fact]
    public void Layout_is_cached_across_frames_and_rebuilt_only_on_change()
    {
        UiLabel label = null!;
        var h = new ElementHarness(root => label = Add<UiLabel>(Place(root, "t", 0, 0, 300, 200), l => l.Text = "one two three four five"));
        // Makes sure the first layout has been built before the count is taken.
        h.Draw();
        var builds = label.LayoutBuilds;
        for (var i = 0; i < 20; i++)
        {
            h.Frame();
            h.Draw();
        }

        Assert.Equal(builds, label.LayoutBuilds);
        // Setting an equal text must not mark the layout dirty; otherwise code that assigns the
        // same text in every frame would rebuild it each time.
        label.Text = "one two three four five";
        Assert.False(h.Tree.LayoutDirty);
        label.Text = "other";
        Assert.True(h.Tree.LayoutDirty);
        h.Draw();
        // One change costs one build, even though both layout and drawing use the result.
        Assert.Equal(builds + 1, label.LayoutBuilds);
    }

    [Fact]
    public void Preferred_size_is_the_unwrapped_width_and_the_wrapped_height()
    {
        UiLabel label = null!;
        var h = new ElementHarness(root => label = Add<UiLabel>(Place(root, "t", 0, 0, 300, 50), l =>
        {
            l.Text = "one two three";
            l.FontSize = 30;
        }));
        // With no limit on the width the text stays on one line. Both sizes are rounded up to
        // whole units, so a box of that size is not a fraction too small.
        var p = label.GetPreferredSize(float.PositiveInfinity);
        Assert.Equal(MathF.Ceiling(Measurer.MeasureWidth("one two three", 30, UiFontStyle.Regular)), p.X);
        Assert.Equal(MathF.Ceiling(Measurer.LineHeight(30)), p.Y);
        // Wide enough for two words, with 1 to spare against rounding, so the third wraps. The
        // height is rounded up once for both lines together, not line by line.
        var narrow = label.GetPreferredSize(Measurer.MeasureWidth("one two", 30, UiFontStyle.Regular) + 1);
        Assert.Equal(MathF.Ceiling(Measurer.LineHeight(30) * 2), narrow.Y);
        _ = h;
    }

    [Fact]
    public void A_content_fit_sizes_the_node_to_the_wrapped_text()
    {
        UiNode n = null!;
        UiLabel label = null!;
        var h = new ElementHarness(root =>
        {
            // The starting height of 10 is less than one line, so the text would be cut if the old
            // height limited the layout instead of the text setting the height.
            n = Place(root, "t", 0, 0, 200, 10);
            label = Add<UiLabel>(n, l =>
            {
                l.Text = "Понеділок Вівторок Середа Четвер";
                l.FontSize = 30;
            });
            Add<UiContentFit>(n);
        });
        h.Frame();
        Assert.Equal(label.CurrentLayout!.Height, n.Height, 0);
        Assert.True(label.CurrentLayout.LineCount >= 2);
        Assert.False(label.CurrentLayout.Truncated);
    }

    [Fact]
    public void A_vertical_stack_places_labels_by_their_height()
    {
        UiNode a = null!, b = null!;
        var h = new ElementHarness(root =>
        {
            var list = Place(root, "list", 0, 0, 400, 1000);
            Add<UiStack>(list, s => s.Spacing = 10);
            a = new UiNode("a");
            list.AddChild(a);
            Add<UiLabel>(a, l => l.Text = "first");
            b = new UiNode("b");
            list.AddChild(b);
            Add<UiLabel>(b, l => l.Text = "second");
        });
        h.Frame();
        // The labels set no font size, so this also fixes the default at 36.
        Assert.Equal(MathF.Ceiling(Measurer.LineHeight(36)), a.Height);
        Assert.Equal(a.ScreenRect.Bottom + 10, b.ScreenRect.Y, 3);
    }

    [Fact]
    public void Ellipsis_shows_in_the_drawn_text()
    {
        UiLabel label = null!;
        var h = new ElementHarness(root => label = Add<UiLabel>(Place(root, "t", 0, 0, 150, 50), l =>
        {
            l.Text = "Дуже довгий текст уроку";
            l.Wrap = false;
            l.Ellipsis = true;
        }));
        var texts = h.Draw().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToArray();
        // The ellipsis is a text command of its own after the shortened text, while VisibleText
        // holds both as one string.
        Assert.Equal("…", texts[^1]);
        Assert.EndsWith("…", label.VisibleText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clone_keeps_the_text_and_lays_out_its_own()
    {
        UiNode n = null!;
        var h = new ElementHarness(root => n = Add<UiLabel>(Place(root, "t", 0, 0, 300, 50), l => l.Text = "card").Node);
        h.Draw();
        // The original has been drawn by now and has a layout; the copy must not share it, or its
        // new text would not show.
        var copy = n.Clone(n.Parent);
        var label = copy.GetComponent<UiLabel>()!;
        Assert.Equal("card", label.Text);
        label.Text = "changed";
        Assert.Equal("card", n.GetComponent<UiLabel>()!.Text);
        h.Frame();
        Assert.Contains(h.Draw().ToArray(), c => c.Kind == DrawKind.Text && c.Text == "changed");
    }

    [Fact]
    public void Labels_let_presses_through_by_default()
    {
        var h = new ElementHarness(root => Add<UiLabel>(Place(root, "t", 0, 0, 300, 50), l => l.Text = "x"));
        // The root has no component that takes hits either, so the press finds nothing.
        Assert.Null(h.Tree.HitTest(new Vector2(10, 10)));
    }
}
