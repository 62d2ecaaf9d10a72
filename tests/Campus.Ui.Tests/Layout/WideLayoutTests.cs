/*
 * Checks how a layout switches between portrait and wide as the window's proportions change. One
 * theory tests LayoutShapeRule alone; the tests with a headless host load markup, resize the
 * window and read back rectangles, visibility and label values. Each test builds its own host, so
 * no state passes between them. After SetActive or GoToPage a test calls Step before it reads
 * rectangles, while Resize needs no Step before the checks that follow it.
 */
using System.Numerics;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Headless;
using Campus.Ui.Layout;
using Campus.Ui.Tests.Markup;

namespace Campus.Ui.Tests.Layout;

public sealed class WideLayoutTests
{
    /// <summary>
    /// Sizes are in units of the 1080x1920 portrait canvas, not window pixels. In wide, the 240
    /// menu less the row's margins of 4 leaves 232, and after the spacing of 8 its two children get
    /// 112 each. The panel starts inactive so that a test can first show it while the tree is wide.
    /// </summary>
    private const string Layout = """
        <Layout>
          <Node name="screen" anchor="stretch">
            <Node name="menu" anchor="bottom-stretch" size="0,200">
              <UiWide Anchor="left-stretch" Size="240,0" />
              <Node name="row" anchor="stretch">
                <UiStack Direction="Horizontal" Spacing="8" UsePreferredSize="false" />
                <UiWide Margin="4,0,4,0" Share="true" />
                <Node name="a" size="140,200" />
                <Node name="b" size="140,200" />
              </Node>
            </Node>
            <Node name="hint" anchor="top" size="300,100"><UiWide Hide="true" /></Node>
            <Node name="pane" anchor="stretch"><UiWide WideOnly="true" /></Node>
            <Node name="title" anchor="top-stretch" size="0,80" margin="40,0,40,0">
              <UiLabel FontSize="40" Wrap="false" Text="Title" />
              <UiWide Pos="0,-20" Margin="10,0,300,0" FontSize="30" Wrap="true" />
            </Node>
            <Node name="pager" anchor="stretch" margin="0,0,0,200">
              <UiPager Content="pages" StartingPage="1" WidePages="3" />
              <Node name="pages" anchor="stretch">
                <Node name="p0" /><Node name="p1" /><Node name="p2" />
              </Node>
            </Node>
            <Node name="panel" anchor="stretch" active="false">
              <UiBackdrop />
              <UiBox Color="#FFFFFF" />
              <UiWide Anchor="center-stretch" Size="1080,0" />
            </Node>
          </Node>
        </Layout>
        """;

    /// <summary>
    /// The two limits differ, so a window near the breakpoint does not flip back and forth: turning
    /// wide takes width / height of 1.25, turning back takes less than 1.1. A 1200x1000 window,
    /// ratio 1.2, therefore keeps the wide shape it came with. A 0x0 window has no ratio and leaves
    /// the shape as it was.
    /// </summary>
    public static TheoryData<LayoutShape, int, int, LayoutShape> Shapes => new()
    {
        // from, window width and height, then the shape it leads to
        { LayoutShape.Portrait, 540, 960, LayoutShape.Portrait },
        { LayoutShape.Portrait, 1000, 1000, LayoutShape.Portrait },
        { LayoutShape.Portrait, 1249, 1000, LayoutShape.Portrait },
        { LayoutShape.Portrait, 1250, 1000, LayoutShape.Wide },
        { LayoutShape.Portrait, 1366, 768, LayoutShape.Wide },
        { LayoutShape.Wide, 1200, 1000, LayoutShape.Wide },
        { LayoutShape.Wide, 1100, 1000, LayoutShape.Wide },
        { LayoutShape.Wide, 1099, 1000, LayoutShape.Portrait },
        { LayoutShape.Wide, 540, 960, LayoutShape.Portrait },
        { LayoutShape.Wide, 0, 0, LayoutShape.Wide },
        { LayoutShape.Portrait, 0, 0, LayoutShape.Portrait },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_breakpoint_turns_wide_past_one_ratio_and_back_only_under_a_lower_one(LayoutShape from, int width, int height, LayoutShape expected) =>
        Assert.Equal(expected, LayoutShapeRule.Next(from, new Vector2(width, height)));

    [Fact]
    public void The_wide_canvas_keeps_the_designs_height_and_takes_the_windows_aspect()
    {
        var portrait = new Vector2(1080, 1920);
        Assert.Equal(portrait, LayoutShapeRule.DesignSize(LayoutShape.Portrait, portrait, new Vector2(1600, 900)));
        // The height stays 1920 and the width is 1920 * 1600 / 900 = 3413.3, rounded to 3413.
        Assert.Equal(new Vector2(3413, 1920), LayoutShapeRule.DesignSize(LayoutShape.Wide, portrait, new Vector2(1600, 900)));

        var host = Host(1600, 900);
        host.Tree.Zoom = 2;
        Assert.Equal(new Vector2(3413, 1920) / 2, host.Tree.ReferenceSize);
    }

    [Fact]
    public void Crossing_the_breakpoint_moves_nodes_to_their_wide_places_and_back_exactly()
    {
        var host = Host(540, 960);
        host.Step();
        var names = new[] { "menu", "row", "a", "b", "hint", "title", "pager", "p0", "p1", "p2" };
        var portrait = names.ToDictionary(n => n, n => host.Node(n).ScreenRect);
        // If this count is the same at the end, the shape changes moved the loaded nodes and did
        // not load the layout again.
        var loads = host.Tree.LoadCount;
        Assert.True(host.IsVisible("hint"));
        Assert.False(host.IsVisible("pane"));

        host.Resize(1600, 900);

        Assert.Equal(LayoutShape.Wide, host.Tree.Shape);
        Assert.Equal(new UiRect(0, 0, 240, 1920), host.Node("menu").ScreenRect);
        Assert.False(host.IsVisible("hint"));
        Assert.True(host.IsVisible("pane"));
        var title = host.Find<UiLabel>("title")!;
        Assert.Equal((30f, true), (title.FontSize, title.Wrap));
        // Margins of 10 and 300 leave 3413 - 310 = 3103, and the position of -20 puts the node 20
        // units below the top edge.
        Assert.Equal(new UiRect(10, 20, 3413 - 310, 80), host.Node("title").ScreenRect);

        // The row's children share its width; the three pages stand side by side, the current one stays the selection.
        Assert.Equal((232 - 8) / 2f, host.Node("a").ScreenRect.Width, 2);
        var pager = host.Find<UiPager>("pager")!;
        Assert.Equal(1, pager.CurrentPage);
        var third = 3413 / 3f;
        Assert.Equal([0f, third, 2 * third], new[] { "p0", "p1", "p2" }.Select(p => host.Node(p).ScreenRect.X).ToArray(), new ToleranceComparer(1));
        // The three pages are already in view, so choosing another must not scroll them: p1 stays
        // at one third, about 1137.7.
        pager.GoToPage(2, animate: false);
        host.Step();
        Assert.Equal(third, host.Node("p1").ScreenRect.X, 1);

        host.Resize(1200, 1000);
        Assert.Equal(LayoutShape.Wide, host.Tree.Shape);
        host.Resize(540, 960);

        Assert.Equal(LayoutShape.Portrait, host.Tree.Shape);
        // The portrait rectangles were taken with page 1 current, so the pager must return there
        // before they can match.
        pager.GoToPage(1, animate: false);
        host.Step();
        Assert.All(names, n => Assert.Equal(portrait[n], host.Node(n).ScreenRect));
        Assert.Equal((40f, false), (title.FontSize, title.Wrap));
        Assert.True(host.IsVisible("hint"));
        Assert.False(host.IsVisible("pane"));
        Assert.Equal(loads, host.Tree.LoadCount);
    }

    [Fact]
    public void A_node_hidden_by_code_stays_hidden_and_a_node_first_shown_while_wide_takes_its_wide_place()
    {
        var host = Host(540, 960);
        // Wide hides this node as well, so the way back must restore the earlier hidden state and
        // not simply show the node.
        host.Node("hint").SetActive(false);
        host.Resize(1600, 900);
        // The panel was inactive during the resize, so its wide place must still apply once it is
        // shown: 1080 centred in 3413 starts at 1166.5.
        host.Node("panel").SetActive(true);
        host.Step();
        Assert.Equal(new UiRect((3413 - 1080) / 2f, 0, 1080, 1920), host.Node("panel").ScreenRect);

        host.Resize(540, 960);

        Assert.False(host.IsVisible("hint"));
        Assert.Equal(new UiRect(0, 0, 1080, 1920), host.Node("panel").ScreenRect);
    }

    [Fact]
    public void A_wide_panels_dimmed_window_takes_presses_beside_it_and_the_portrait_one_does_not()
    {
        var host = Host(1600, 900);
        host.Node("panel").SetActive(true);
        host.Step();
        // The panel spans 1166.5 to 2246.5, so this point lies outside its rectangle and a hit
        // must come from something wider.
        var beside = new Vector2(100, 960);

        Assert.Same(host.Node("panel"), host.Tree.HitTest(beside));
        Assert.Contains(host.Draw().Commands.ToArray(), c => c is { Kind: Campus.Ui.Rendering.DrawKind.Rect, Rect.Width: 3413 });

        host.Resize(540, 960);
        // A portrait panel fills the canvas and would contain the point, so it is hidden first: an
        // inactive panel must take no press.
        host.Node("panel").SetActive(false);
        host.Step();
        Assert.NotSame(host.Node("panel"), host.Tree.HitTest(new Vector2(100, 960)));
    }

    /// <summary>
    /// The ratio of 1.78 is well past the limit, so only the lack of wide places keeps this tree
    /// portrait.
    /// </summary>
    [Fact]
    public void A_layout_with_no_wide_places_stays_portrait_and_letterboxed_in_a_wide_window()
    {
        var host = HeadlessHost.FromLayout(
            new MemoryLayout().With("main.xml", """<Layout><Node name="a" anchor="stretch" /></Layout>""").Options, "main.xml", new HeadlessOptions { WindowSize = new Vector2(1600, 900) });

        Assert.False(host.Tree.HasWideLayout);
        Assert.Equal(LayoutShape.Portrait, host.Tree.Shape);
        Assert.Equal(new Vector2(1080, 1920), host.Tree.ReferenceSize);
    }

    private static HeadlessHost Host(int width, int height) =>
        HeadlessHost.FromLayout(new MemoryLayout().With("main.xml", Layout).Options, "main.xml", new HeadlessOptions { WindowSize = new Vector2(width, height) });

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Closeness within a tolerance is not transitive, so a constant is the hash that agrees
        /// with Equals for every pair.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
