/*
 * Loads a small XML layout into a headless host and checks how it adapts when zooming in leaves it
 * less width. One test follows a title and a button into their narrow places and back, the other a
 * row that wraps. Both get their host from `Host`, set `Tree.Zoom`, and call `Step` before reading
 * rectangles, because the new zoom takes effect in the layout of that step.
 */
using System.Numerics;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Headless;
using Campus.Ui.Tests.Markup;

namespace Campus.Ui.Tests.Layout;

/// <summary>A node's narrow place under a parent too narrow for its own, and a row that wraps rather than run past its edge.</summary>
public sealed class NarrowPlaceTests
{
    /// <summary>
    /// The screen is 1080 wide at zoom 1, 720 at 1.5 and 360 at 3, so the threshold of 800 lies
    /// between the first two.
    /// </summary>
    private const string Layout = """
        <Layout>
          <Node name="screen" anchor="stretch">
            <Node name="header" anchor="top-stretch" size="0,400">
              <Node name="title" anchor="top-stretch" size="-400,100" pos="-150,-20">
                <UiLabel FontSize="40" Text="Title" />
                <UiNarrow Below="800" Size="0,100" Pos="0,-10" Margin="50,0,50,0" FontSize="30" />
              </Node>
              <Node name="button" anchor="top-right" size="100,100" pos="-50,-20">
                <UiNarrow Below="800" Pos="-50,-130" />
              </Node>
            </Node>
            <Node name="row" anchor="top-stretch" size="0,0" pos="0,-500">
              <UiStack Direction="Horizontal" Spacing="20" PaddingLeft="50" PaddingRight="50" StretchCross="false" UsePreferredSize="false" Wrap="true" />
              <UiContentFit />
              <Node name="a" size="220,100" />
              <Node name="b" size="220,100" />
              <Node name="c" size="220,100" />
            </Node>
          </Node>
        </Layout>
        """;

    [Fact]
    public void Under_a_narrow_parent_a_node_takes_its_narrow_place_and_gets_its_own_back_after()
    {
        var host = Host();
        var own = (host.Node("title").ScreenRect, host.Node("button").ScreenRect);
        // The title's width is 1080 - 400 = 680. Its centre is 150 left of the middle, at 390, so
        // its left edge is at 50.
        Assert.Equal(new UiRect(50, 20, 680, 100), own.Item1);

        host.Tree.Zoom = 1.5f;
        host.Step();
        // Now 720 wide, less a margin of 50 on each side, gives 620. The button keeps its size, as
        // its narrow place sets just a position.
        Assert.Equal(new UiRect(50, 10, 620, 100), host.Node("title").ScreenRect);
        Assert.Equal(30, host.Node("title").GetComponent<UiLabel>()!.FontSize);
        Assert.Equal(new UiRect(570, 130, 100, 100), host.Node("button").ScreenRect);

        host.Tree.Zoom = 1f;
        host.Step();
        // Going back must restore the position, size and font size from before, not leave the
        // narrow ones in place.
        Assert.Equal(own, (host.Node("title").ScreenRect, host.Node("button").ScreenRect));
        Assert.Equal(40, host.Node("title").GetComponent<UiLabel>()!.FontSize);
    }

    /// <summary>
    /// Padding takes 100, leaving 980, 620 and 260. Three children need 3 * 220 + 2 * 20 = 700, so
    /// they fit at first, then two to a line, then one. A new line starts 100 + 20 = 120 lower, so
    /// three lines make a height of 340.
    /// </summary>
    public static TheoryData<float, float[], float[], float> Rows => new()
    {
        // zoom, then the x and y of a, b and c, and the row's height
        { 1f, [50, 290, 530], [500, 500, 500], 100 },
        { 1.5f, [50, 290, 50], [500, 500, 620], 220 },
        { 3f, [50, 50, 50], [500, 620, 740], 340 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_wrapping_row_starts_a_new_line_for_what_does_not_fit(float zoom, float[] xs, float[] ys, float height)
    {
        var host = Host();
        host.Tree.Zoom = zoom;
        host.Step();
        var rects = new[] { "a", "b", "c" }.Select(n => host.Node(n).ScreenRect).ToArray();
        Assert.Equal(xs, rects.Select(r => r.X));
        Assert.Equal(ys, rects.Select(r => r.Y));
        Assert.Equal(height, host.Node("row").ScreenRect.Height);
        // A child wider than the whole row is narrowed to it.
        var inner = host.Node("row").ScreenRect.Width - 100;
        // The inner width is 980, 620 and 260 for the three zooms, so the expected width comes to
        // 220 each time.
        Assert.All(rects, r => Assert.Equal(MathF.Min(220, inner), r.Width));
    }

    /// <summary>
    /// The first step after loading gives the nodes their rectangles, so a test can read them
    /// straight away.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = HeadlessHost.FromLayout(new MemoryLayout().With("main.xml", Layout).Options, "main.xml", new HeadlessOptions { WindowSize = new Vector2(540, 960) });
        host.Load();
        host.Step();
        return host;
    }
}
