/*
 * Runs the pager helpers and two kinds of scroll view inside a started TestApp and reads the node
 * state they leave behind. Each test adds its nodes through the extra callback, finds them again
 * in the running tree, then turns a page or feeds pointer events frame by frame. The pager tests
 * share the three-page fixture built by Pager, whose pages each carry an EnableCounter.
 */
using System.Numerics;
using Campus.App.Helpers;
using Campus.App.Tests.Support;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;

namespace Campus.App.Tests.Helpers;

public sealed class PagerAndScrollHelperTests
{
    [Fact]
    public void Only_the_current_page_shows_once_the_pager_has_paged()
    {
        // Pager(ui) on the left of the assignment is evaluated first, so the "pager" node already
        // exists when FindNode looks for it on the right.
        using var app = new TestApp(extra: ui => Pager(ui).Node.AddComponent<PagerChildMask>()._pager = ui.FindNode("pager")!.GetComponent<UiPager>()).Start();
        var pager = app.Node("test").Find<UiPager>()!;
        var pages = pager.Pages;

        // Until the first page change the mask leaves everything alone: each page is opaque and
        // its second child active.
        Assert.All(pages, p => Assert.Equal(1f, p.Alpha));
        Assert.All(pages, p => Assert.True(p.Children[1].ActiveSelf));

        pager.GoToPage(2, animate: false);

        Assert.Equal([0f, 0f, 1f], pages.Select(p => p.Alpha));
        Assert.Equal([false, false, true], pages.Select(p => p.Children[1].ActiveSelf));
        Assert.All(pages, p => Assert.True(p.Children[0].ActiveSelf));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void A_page_without_a_second_child_is_masked_by_its_opacity_alone()
    {
        // With one child per page there is no Children[1], so the empty error list at the end
        // shows that the mask copes with the shorter page.
        using var app = new TestApp(extra: ui => Pager(ui, children: 1).Node.AddComponent<PagerChildMask>()._pager = ui.FindNode("pager")!.GetComponent<UiPager>()).Start();
        var pager = app.Node("test").Find<UiPager>()!;

        pager.GoToPage(1, animate: false);

        Assert.Equal([0f, 1f, 0f], pager.Pages.Select(p => p.Alpha));
        Assert.All(pager.Pages, p => Assert.True(p.Children[0].ActiveSelf));
        Assert.Empty(app.Errors);
    }

    [Fact]
    public void The_page_that_becomes_current_is_shown_afresh()
    {
        using var app = new TestApp(extra: ui => Pager(ui).Node.AddComponent<FixPagerPage>()).Start();
        var pager = app.Node("test").Find<UiPager>()!;
        var counters = pager.Pages.Select(p => p.GetComponent<EnableCounter>()!).ToArray();

        pager.GoToPage(1, animate: false);

        // Loading the tree enables each page once. Page 1 reads 2 because it was switched off and
        // on again on becoming current; the others keep their 1.
        Assert.Equal([1, 2, 1], counters.Select(c => c.Enabled));
        Assert.True(pager.Pages[1].ActiveSelf);
        Assert.Equal(1, pager.CurrentPage);
    }

    [Theory]
    [InlineData(typeof(MyScrollView))]
    [InlineData(typeof(RefreshScrollViewHelper))]
    public void A_scroll_view_reports_dragging_between_drag_begin_and_end(Type kind)
    {
        using var app = new TestApp(extra: ui =>
        {
            var node = new UiNode("scroll") { SizeDelta = new Vector2(800, 800) };
            ui.AddChild(node);
            // The content is 2000 high in a view of 800, which leaves 1200 units for the vertical
            // drag below to scroll.
            var content = new UiNode("content") { SizeDelta = new Vector2(800, 2000), Pivot = new Vector2(0.5f, 1) };
            node.AddChild(content);
            ((UiScrollView)node.AddComponent((UiComponent)Activator.CreateInstance(kind)!)).Content = content;
        }).Start();
        var view = app.Tree.Root.FindNode("scroll")!;
        var component = view.Components.OfType<UiScrollView>().Single();
        // The component is held as a UiScrollView, so Dragging is read by reflection from the
        // concrete type; a kind without that public property makes the test throw.
        bool Dragging() => (bool)kind.GetProperty("Dragging")!.GetValue(component)!;
        var from = view.ScreenRect.Center;

        Assert.False(Dragging());
        app.Tree.Frame(0.016f, [UiInputEvent.Down(from)]);
        app.Tree.Frame(0.016f, [UiInputEvent.Move(from + new Vector2(0, 60)), UiInputEvent.Move(from + new Vector2(0, 120))]);
        Assert.True(Dragging());
        app.Tree.Frame(0.016f, [UiInputEvent.Up(from + new Vector2(0, 120))]);
        Assert.False(Dragging());
    }

    private static UiPager Pager(UiNode ui, int children = 2)
    {
        var node = new UiNode("pager") { SizeDelta = new Vector2(1000, 600) };
        ui.AddChild(node);
        var content = new UiNode("content");
        node.AddChild(content);
        for (var i = 0; i < 3; i++)
        {
            var page = new UiNode("page" + i);
            content.AddChild(page);
            page.AddComponent<EnableCounter>();
            page.AddChild(new UiNode("title"));
            if (children > 1)
            {
                page.AddChild(new UiNode("body"));
            }
        }

        var pager = node.AddComponent<UiPager>();
        pager.Content = content;
        return pager;
    }

    /// <summary>Counts how often its node became active.</summary>
    public sealed class EnableCounter : UiComponent
    {
        public int Enabled { get; private set; }

        /// <summary>
        /// Activation at load counts too, so a page that was never touched again reads 1, not 0.
        /// </summary>
        protected override void OnEnable() => Enabled++;
    }
}
