/*
 * Checks the draw commands that boxes and images produce, and whether they block presses. Each
 * test builds nodes in the harness's builder, which runs during construction, so locals declared
 * as null! are set once the harness exists. Some tests then change properties, and h.Draw returns
 * the commands, usually picked by Kind. Place takes coordinates from the parent's top-left with y
 * down, so expected rectangles can be read off the ones passed in.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;
using static Campus.Ui.Tests.Elements.ElementHarness;

namespace Campus.Ui.Tests.Elements;

public sealed class UiGraphicTests
{
    [Fact]
    public void A_box_draws_a_rounded_fill_and_an_outline()
    {
        var h = new ElementHarness(root => Add<UiBox>(Place(root, "card", 10, 20, 300, 100), b =>
        {
            b.Color = new UiColor(1, 2, 3);
            b.CornerRadius = 24;
            b.OutlineColor = new UiColor(9, 9, 9);
            b.OutlineWidth = 2;
        }));
        var rects = h.Draw().Where(c => c.Kind == DrawKind.Rect).ToArray();
        Assert.Equal(2, rects.Length);
        Assert.Equal(new UiRect(10, 20, 300, 100), rects[0].Rect);
        Assert.Equal(24, rects[0].Radius);
        // The fill comes first with no border, so the outline is drawn over it.
        Assert.Equal(0, rects[0].BorderWidth);
        Assert.Equal(2, rects[1].BorderWidth);
        Assert.Equal(new UiColor(9, 9, 9), rects[1].Color);
    }

    [Fact]
    public void The_radius_is_capped_at_half_the_smaller_side()
    {
        var h = new ElementHarness(root => Add<UiBox>(Place(root, "pill", 0, 0, 300, 60), b => b.CornerRadius = 999));
        // min(300, 60) / 2 = 30, whatever larger radius is asked for.
        Assert.Equal(30, h.Draw().Single(c => c.Kind == DrawKind.Rect).Radius);
    }

    [Fact]
    public void Group_opacity_fades_boxes_and_images()
    {
        UiNode parent = null!;
        var h = new ElementHarness(root =>
        {
            parent = Place(root, "group", 0, 0, 500, 500);
            Add<UiBox>(Place(parent, "b", 0, 0, 10, 10), b => b.Color = new UiColor(0, 0, 0, 200));
            Add<UiImage>(Place(parent, "i", 0, 0, 10, 10), i => i.Texture = UiTexture.Solid(2, 2, 1, 1, 1));
        });
        parent.Alpha = 0.5f;
        h.Frame();
        var cmds = h.Draw();
        Assert.Equal(100, cmds.Single(c => c.Kind == DrawKind.Rect).Color.A);
        // The image starts with alpha 255, and 127.5 rounds up to 128; the box's 200 halves
        // exactly to 100.
        Assert.Equal(128, cmds.Single(c => c.Kind == DrawKind.Image).Color.A);
    }

    /// <summary>
    /// The last column is the origin the command must carry. An origin that does not fit the
    /// method's axis is replaced: Bottom becomes Left for a horizontal fill, and Left becomes
    /// Bottom for a vertical one.
    /// </summary>
    public static TheoryData<UiFillMethod, UiFillOrigin, float, int> Fills => new()
    {
        { UiFillMethod.Horizontal, UiFillOrigin.Bottom, 0.25f, (int)UiFillOrigin.Left },
        { UiFillMethod.Horizontal, UiFillOrigin.Right, 0.5f, (int)UiFillOrigin.Right },
        { UiFillMethod.Vertical, UiFillOrigin.Left, 0.75f, (int)UiFillOrigin.Bottom },
        { UiFillMethod.Vertical, UiFillOrigin.Top, 1f, (int)UiFillOrigin.Top },
        { UiFillMethod.Radial360, UiFillOrigin.Top, 0.3f, (int)UiFillOrigin.Top },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void An_image_fill_goes_into_its_command(UiFillMethod method, UiFillOrigin origin, float amount, int expectedOrigin)
    {
        var tex = UiTexture.Solid(4, 4, 255, 255, 255);
        var h = new ElementHarness(root => Add<UiImage>(Place(root, "bar", 0, 0, 200, 20), i =>
        {
            i.Texture = tex;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
            i.FillClockwise = false;
            i.Color = new UiColor(10, 200, 30);
        }));
        var img = h.Draw().Single(c => c.Kind == DrawKind.Image);
        Assert.Same(tex, img.Texture);
        Assert.Equal(method, img.Fill);
        Assert.Equal(amount, img.FillAmount);
        Assert.Equal(expectedOrigin, img.FillOrigin);
        Assert.False(img.FillClockwise);
        // The source stays the whole 4 by 4 texture: a partial fill is passed on as an amount, not
        // cut out of the source here.
        Assert.Equal(new UiRect(0, 0, 4, 4), img.Source);
        Assert.Equal(new UiColor(10, 200, 30), img.Color);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_the_amount_is_clamped()
    {
        UiImage img = null!;
        var h = new ElementHarness(root => img = Add<UiImage>(Place(root, "bar", 0, 0, 200, 20), i =>
        {
            i.FillMethod = UiFillMethod.Horizontal;
            i.FillAmount = 0;
        }));
        // Without a texture the image would draw a Rect, so both kinds are ruled out.
        Assert.DoesNotContain(h.Draw(), c => c.Kind is DrawKind.Image or DrawKind.Rect);
        img.FillAmount = 7;
        // Reads the property back, so the clamp to 0..1 must happen in the image and not when
        // drawing.
        Assert.Equal(1, img.FillAmount);
        img.FillAmount = -1;
        Assert.Equal(0, img.FillAmount);
    }

    [Fact]
    public void SetPicture_takes_a_region_and_preserve_aspect_centres_it()
    {
        var tex = UiTexture.Solid(400, 200, 0, 0, 0);
        UiImage img = null!;
        var h = new ElementHarness(root => img = Add<UiImage>(Place(root, "avatar", 100, 100, 200, 200), i =>
        {
            i.PreserveAspect = true;
            i.CornerRadius = 1000;
        }));
        img.SetPicture(tex, new UiRect(100, 0, 200, 100));
        var cmd = h.Draw().Single(c => c.Kind == DrawKind.Image);
        Assert.Equal(new UiRect(100, 0, 200, 100), cmd.Source);
        // The 200 by 100 region fits the 200 by 200 node at full width, so its height is 100 and
        // its top moves to 100 + (200 - 100) / 2 = 150.
        Assert.Equal(new UiRect(100, 150, 200, 100), cmd.Rect);
        // Capped by the drawn rectangle, min(200, 100) / 2 = 50; the node's own square would give
        // 100.
        Assert.Equal(50, cmd.ImageRadius);
        img.SetPicture(tex);
        Assert.Equal(new UiRect(0, 0, 400, 200), h.Draw().Single(c => c.Kind == DrawKind.Image).Source);
    }

    [Fact]
    public void An_image_without_a_picture_draws_its_colour()
    {
        var h = new ElementHarness(root => Add<UiImage>(Place(root, "dot", 0, 0, 20, 20), i =>
        {
            i.Color = new UiColor(5, 6, 7);
            i.CornerRadius = 10;
        }));
        // Single without a filter also fails if an image command is drawn next to the rectangle.
        var rect = h.Draw().Single();
        Assert.Equal(DrawKind.Rect, rect.Kind);
        Assert.Equal(10, rect.Radius);
        Assert.Equal(new UiColor(5, 6, 7), rect.Color);
    }

    [Fact]
    public void Raycast_target_decides_whether_a_graphic_blocks_presses()
    {
        UiBox box = null!;
        var h = new ElementHarness(root => box = Add<UiBox>(Place(root, "bg", 0, 0, 100, 100)));
        Assert.Equal("bg", h.Tree.HitTest(new Vector2(50, 50))?.Name);
        box.RaycastTarget = false;
        // The root has no graphic, so with the box let through nothing is left to hit, and no
        // frame is needed for the change.
        Assert.Null(h.Tree.HitTest(new Vector2(50, 50)));
    }

    [Fact]
    public void A_rotated_node_passes_its_transform_to_the_command()
    {
        UiNode n = null!;
        // Turned about its top-left corner, a box at the screen's corner would leave the screen; this one stays on it.
        var h = new ElementHarness(root => n = Add<UiBox>(Place(root, "spin", 200, 200, 100, 100)).Node);
        n.Rotation = 90;
        h.Frame();
        Assert.False(h.Draw().Single().Transform.IsIdentity);
    }
}
