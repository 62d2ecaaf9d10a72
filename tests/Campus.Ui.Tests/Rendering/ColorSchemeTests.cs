/*
 * Checks that colours named in a theme follow the tree's ColorScheme while literal colours stay
 * put. Host loads a small layout from memory, and each test then switches the scheme on the live
 * tree. One test reads the colours back from components, the other looks at the drawn rectangles.
 */
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Headless;
using Campus.Ui.Rendering;
using Campus.Ui.Tests.Markup;

namespace Campus.Ui.Tests.Rendering;

public sealed class ColorSchemeTests
{
    /// <summary>
    /// The plain box has the same white as the light value of surface, so only a colour's link to
    /// the theme, not its value, can tell the two apart. The colour named same has no dark value
    /// and must stay as it is in both schemes.
    /// </summary>
    private static HeadlessHost Host() => new(_ => new MemoryLayout().With("main.xml", """
        <Layout>
          <Theme>
            <Color name="surface" value="#FFFFFF" dark="#1A1F29"/>
            <Color name="ink" value="#1B1F2A" dark="#E9EDF5"/>
            <Color name="same" value="#2A62EB"/>
          </Theme>
          <Node name="card"><UiBox Color="@surface" OutlineColor="@same"/>
            <Node name="caption"><UiLabel Color="@ink" Text="Hi"/></Node>
          </Node>
          <Node name="plain"><UiBox Color="#FFFFFF"/></Node>
        </Layout>
        """).Load());

    [Fact]
    public void A_switch_recolours_loaded_nodes_clones_and_copied_values_and_leaves_plain_colours()
    {
        var host = Host();
        var card = host.Node("card");
        var clone = card.Clone(card.Parent!);
        // Read while the scheme is light and set on a box that the layout gave no such colour: the
        // value must bring its theme link along.
        var copied = host.Node("caption").GetComponent<UiLabel>()!.Color;
        var copy = host.Node("plain").GetComponent<UiBox>()!;
        copy.OutlineColor = copied;

        host.Tree.ColorScheme = UiColorScheme.Dark;

        Assert.Equal(UiColor.Parse("#1A1F29"), card.GetComponent<UiBox>()!.Color);
        Assert.Equal(UiColor.Parse("#1A1F29"), clone.GetComponent<UiBox>()!.Color);
        Assert.Equal(UiColor.Parse("#E9EDF5"), clone.Children[0].GetComponent<UiLabel>()!.Color);
        Assert.Equal(UiColor.Parse("#2A62EB"), card.GetComponent<UiBox>()!.OutlineColor);
        Assert.Equal(UiColor.Parse("#E9EDF5"), copy.OutlineColor);
        Assert.Equal(UiColor.White, copy.Color);

        // Switching back must restore the light values, so the dark ones may not have overwritten
        // them for good.
        host.Tree.ColorScheme = UiColorScheme.Light;
        Assert.Equal(UiColor.White, clone.GetComponent<UiBox>()!.Color);
        Assert.Equal(UiColor.Parse("#1B1F2A"), copy.OutlineColor);
    }

    [Fact]
    public void The_drawn_frame_follows_the_scheme_and_a_faded_theme_colour_keeps_its_fade()
    {
        var host = Host();
        host.Node("card").Alpha = 0.5f;
        host.Tree.ColorScheme = UiColorScheme.Dark;
        host.Tree.LayoutNow();

        // A border width of zero keeps the filled rectangles and leaves out outlines.
        var rects = host.Tree.BuildDrawList().Commands.ToArray().Where(c => c.Kind == DrawKind.Rect && c.BorderWidth == 0).Select(c => c.Color).ToList();
        Assert.Contains(UiColor.Parse("#1A1F29").WithAlpha(0.5f), rects);
        // The plain box is drawn in opaque white, so only a translucent white would betray a card
        // still using its light colour.
        Assert.DoesNotContain(rects, c => c is { R: 255, G: 255, B: 255, A: < 255 });
    }
}
