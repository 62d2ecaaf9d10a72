/*
 * Drives the pager with drags, clicks and frames on a small node tree, then reads back page index,
 * scroll offset and screen positions. Fixture builds the tree and records page changes in Changes,
 * while tests act through H or directly on Pager. A turn has two stages: the current page and its
 * event change at once, but with animation the offset glides over later frames, so tests call
 * Settle before checking where a page rests. The test of a pager nested in a list builds its own
 * tree and uses Recording to count the drag callbacks the list receives.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Rendering;
using static Campus.Ui.Tests.Elements.ElementHarness;

namespace Campus.Ui.Tests.Elements;

public sealed class UiPagerTests
{
    /// <summary>
    /// Equals the distance between neighbouring pages, so the literal offsets 1000 and 2000 and the
    /// drag lengths in the tests depend on it.
    /// </summary>
    private const float PageWidth = 1000;

    private sealed class Fixture
    {
        public Fixture(int pages = 3, int startingPage = 0, bool withIndicator = false, bool withList = false)
        {
            // The build callback runs inside the harness constructor, which is why Pager can be
            // used straight after it.
            H = new ElementHarness(root =>
            {
                var pagerNode = Place(root, "pager", 0, 200, PageWidth, 800);
                // The content and its pages start at 10 by 10 on purpose: the layout test expects
                // 1000 by 800, so those sizes can come only from the pager.
                Content = Place(pagerNode, "pages", 0, 0, 10, 10);
                for (var i = 0; i < pages; i++)
                {
                    var page = Place(Content, "page" + i, 0, 0, 10, 10);
                    Add<UiBox>(page);
                    if (withList && i == 0)
                    {
                        var list = Place(page, "list", 0, 0, PageWidth, 800);
                        var listContent = Place(list, "listContent", 0, 0, PageWidth, 3000);
                        List = Add<UiScrollView>(list, s => s.Content = listContent);
                    }
                }

                Pager = Add<UiPager>(pagerNode, p =>
                {
                    p.Content = Content;
                    p.StartingPage = startingPage;
                });
                if (withIndicator)
                {
                    Dots = Place(root, "dots", 0, 1100, 600, 60);
                    var group = Add<UiToggleGroup>(Dots);
                    for (var i = 0; i < pages; i++)
                    {
                        // Dot i spans 60 units from x = i * 100, and the row starts at y = 1100,
                        // so its centre is (i * 100 + 30, 1130). The click coordinates in the
                        // tests follow from this.
                        Add<UiToggle>(Place(Dots, "dot" + i, i * 100, 0, 60, 60), t => t.Group = group);
                    }

                    Indicator = Add<UiPageIndicator>(Dots, ind => ind.Pager = Pager);
                    // The link is set in both directions: the indicator turns the pager on a dot
                    // click, and the pager's own turns must show in the indicator.
                    Pager.Indicator = Indicator;
                }
            });
            // Subscribed once the tree is built, so Changes holds only events raised after
            // construction.
            Pager.PageChanged.AddListener(Changes.Add);
        }

        public ElementHarness H { get; }

        public UiPager Pager { get; private set; } = null!;

        public UiNode Content { get; private set; } = null!;

        public UiNode Dots { get; private set; } = null!;

        public UiPageIndicator Indicator { get; private set; } = null!;

        /// <summary>
        /// Stays null unless the fixture is built with withList, despite the non-nullable type;
        /// Dots and Indicator depend on withIndicator in the same way.
        /// </summary>
        public UiScrollView List { get; private set; } = null!;

        public List<int> Changes { get; } = [];

        /// <summary>
        /// The viewport's left edge is at screen x = 0, so a result of 0 means page i is the one
        /// fully in view.
        /// </summary>
        public float PageX(int i) => Pager.Pages[i].ScreenRect.X;

        /// <summary>
        /// Runs 0.1 seconds beyond the snap duration so that a glide begun just before has
        /// finished.
        /// </summary>
        public void Settle() => H.Run(Pager.SnapDuration + 0.1f);
    }

    [Fact]
    public void Pages_are_laid_side_by_side_one_viewport_wide()
    {
        var f = new Fixture();
        Assert.Equal(3, f.Pager.PageCount);
        Assert.Equal([0f, 1000f, 2000f], f.Pager.Pages.Select(p => p.ScreenRect.X));
        Assert.All(f.Pager.Pages, p => Assert.Equal(new Vector2(PageWidth, 800), p.Size));
    }

    [Fact]
    public void The_starting_page_is_shown_first_without_an_event()
    {
        var f = new Fixture(startingPage: 2);
        f.H.Frame();
        Assert.Equal(2, f.Pager.CurrentPage);
        Assert.Equal(0, f.PageX(2), 2);
        Assert.Empty(f.Changes);
    }

    [Fact]
    public void A_slow_drag_past_half_turns_the_page_and_snaps()
    {
        var f = new Fixture();
        // Moves 600 of the 1000 units leftward over two seconds, so distance rather than speed
        // turns the page.
        f.H.Drag(new Vector2(900, 500), new Vector2(300, 500), 20, 2f);
        Assert.Equal(1, f.Pager.CurrentPage);
        Assert.Equal([1], f.Changes);
        // The page index has already changed at release, while the offset is still on its way to
        // 1000.
        Assert.True(f.Pager.IsAnimating);
        f.Settle();
        Assert.False(f.Pager.IsAnimating);
        Assert.Equal(0, f.PageX(1), 2);
        Assert.Equal(1000, f.Pager.ScrollOffset, 2);
    }

    [Fact]
    public void A_slow_short_drag_snaps_back()
    {
        var f = new Fixture();
        // Covers 200 of 1000 units at a slow 100 units per second, too little in both distance and
        // speed to turn.
        f.H.Drag(new Vector2(900, 500), new Vector2(700, 500), 20, 2f);
        Assert.Equal(0, f.Pager.CurrentPage);
        Assert.Empty(f.Changes);
        f.Settle();
        Assert.Equal(0, f.PageX(0), 2);
    }

    [Fact]
    public void A_quick_flick_turns_the_page_below_half_way()
    {
        var f = new Fixture();
        // The same 200 units as the slow drag that snaps back, but in 0.08 seconds, about 2500
        // units per second, so speed alone decides.
        f.H.Drag(new Vector2(700, 500), new Vector2(500, 500), 4, 0.08f);
        Assert.Equal(1, f.Pager.CurrentPage);
        f.Settle();
        f.H.Drag(new Vector2(300, 500), new Vector2(500, 500), 4, 0.08f);
        Assert.Equal(0, f.Pager.CurrentPage);
        Assert.Equal([1, 0], f.Changes);
    }

    [Fact]
    public void A_flick_past_the_last_page_stays_on_it()
    {
        var f = new Fixture(startingPage: 2);
        f.H.Drag(new Vector2(700, 500), new Vector2(400, 500), 4, 0.08f);
        Assert.Equal(2, f.Pager.CurrentPage);
        f.Settle();
        Assert.Equal(0, f.PageX(2), 2);
        Assert.Empty(f.Changes);
    }

    [Fact]
    public void The_snap_glides_on_the_tree_clock()
    {
        var f = new Fixture();
        f.Pager.GoToPage(2, animate: true);
        // A frame of zero length must not advance the glide.
        f.H.Frame(0f);
        Assert.Equal(0, f.Pager.ScrollOffset, 2);
        f.H.Frame(f.Pager.SnapDuration / 2);
        // At half the duration at least half of the 2000 units must be covered, without having
        // arrived yet.
        Assert.InRange(f.Pager.ScrollOffset, 1000, 1999);
        f.H.Frame(f.Pager.SnapDuration);
        Assert.Equal(2000, f.Pager.ScrollOffset, 2);
    }

    [Fact]
    public void GoToPage_without_animation_jumps_and_clamps()
    {
        var f = new Fixture();
        f.Pager.GoToPage(1, false);
        // The offset is correct at once; the page rectangles are read only after a frame.
        Assert.Equal(1000, f.Pager.ScrollOffset);
        f.H.Frame();
        Assert.Equal(0, f.PageX(1), 2);
        // Index 9 is clamped to 2, the last of three pages. Asking for page 2 again then raises
        // nothing, which leaves two entries in Changes.
        f.Pager.GoToPage(9, false);
        Assert.Equal(2, f.Pager.CurrentPage);
        f.Pager.GoToPage(2, false);
        Assert.Equal([1, 2], f.Changes);
    }

    [Fact]
    public void Pages_clip_to_the_viewport()
    {
        var f = new Fixture();
        var cmds = f.H.Draw();
        Assert.Equal(DrawKind.PushClip, cmds[0].Kind);
        Assert.Equal(new Campus.Ui.Geometry.UiRect(0, 200, 1000, 800), cmds[0].Rect);
        Assert.Equal(DrawKind.PopClip, cmds[^1].Kind);
    }

    [Fact]
    public void The_indicator_marks_the_page_and_a_dot_click_turns_to_it()
    {
        var f = new Fixture(withIndicator: true);
        Assert.Equal(0, f.Indicator.CurrentDot);
        f.Pager.GoToPage(2, false);
        Assert.Equal(2, f.Indicator.CurrentDot);
        f.H.Click(new Vector2(130, 1130));
        Assert.Equal(1, f.Pager.CurrentPage);
        Assert.Equal(1, f.Indicator.CurrentDot);
        Assert.Equal([2, 1], f.Changes);
        // Clicking the dot of the page already shown must neither switch that dot off nor raise a
        // second event.
        f.H.Click(new Vector2(130, 1130));
        Assert.Equal(1, f.Pager.CurrentPage);
        Assert.Equal([2, 1], f.Changes);
    }

    [Fact]
    public void Reinitialize_takes_cloned_dots_and_pages()
    {
        var f = new Fixture(pages: 1, withIndicator: true);
        var dotTemplate = f.Dots.Children[0];
        var pageTemplate = f.Content.Children[0];
        for (var i = 1; i < 5; i++)
        {
            var d = dotTemplate.Clone(f.Dots);
            // Gives each clone its own place in the row, so that a click can single out one dot.
            d.AnchoredPosition = new Vector2(i * 100, 0);
            pageTemplate.Clone(f.Content);
        }

        f.H.Frame();
        Assert.Equal(5, f.Pager.PageCount);
        // The pager counts the new pages by itself after a frame, whereas the indicator keeps its
        // one known dot until Reinitialize is called.
        Assert.Single(f.Indicator.Dots);
        f.Indicator.Reinitialize();
        Assert.Equal(5, f.Indicator.Dots.Count);
        f.Indicator.GoToPage(3);
        Assert.Equal(3, f.Pager.CurrentPage);
        Assert.Equal(3, f.Indicator.CurrentDot);
        Assert.Equal([false, false, false, true, false], f.Indicator.Dots.Select(d => d.IsOn));
        // Hits the centre of dot 4, a clone, which shows that Reinitialize also connects clicks on
        // cloned dots.
        f.H.Click(new Vector2(430, 1130));
        Assert.Equal(4, f.Pager.CurrentPage);
        f.Settle();
        Assert.Equal(0, f.PageX(4), 2);
    }

    [Fact]
    public void Sideways_swipes_on_a_list_inside_a_page_turn_the_page_and_vertical_drags_scroll_it()
    {
        var f = new Fixture(withList: true);
        f.H.Drag(new Vector2(500, 800), new Vector2(500, 500), 10, 1f);
        Assert.Equal(0, f.Pager.CurrentPage);
        // Content moves up as the list scrolls down, so view top minus content top is the scrolled
        // distance. The 300 unit drag is checked only against a loose lower bound.
        Assert.True(f.List.ViewRect.Y - f.List.ContentRect().Y > 100);
        f.H.Frame(1);
        // Starts on the list but travels 700 sideways and only 20 down, so the pager must take the
        // drag.
        f.H.Drag(new Vector2(900, 500), new Vector2(200, 520), 20, 2f);
        Assert.Equal(1, f.Pager.CurrentPage);
    }

    [Fact]
    public void A_vertical_drag_on_a_pager_inside_a_list_scrolls_the_list_and_the_list_sees_one_begin_and_end()
    {
        UiPager pager = null!;
        Recording list = null!;
        UiNode listContent = null!;
        var h = new ElementHarness(root =>
        {
            var view = Place(root, "list", 0, 0, 1000, 1500);
            listContent = Place(view, "listContent", 0, 0, 1000, 4000);
            var pagerNode = Place(listContent, "pager", 0, 0, 1000, 800);
            var pages = Place(pagerNode, "pages", 0, 0, 10, 10);
            Place(pages, "p0", 0, 0, 10, 10);
            Place(pages, "p1", 0, 0, 10, 10);
            pager = Add<UiPager>(pagerNode, p => p.Content = pages);
            list = new Recording { Content = listContent };
            view.AddComponent(list);
        });
        h.Drag(new Vector2(500, 700), new Vector2(510, 300), 10, 1f);
        Assert.Equal(0, pager.CurrentPage);
        Assert.True(list.ViewRect.Y - list.ContentRect().Y > 200);
        // A drag handed on from the pager must reach the list as one begin and one end, with no
        // duplicates.
        Assert.Equal(["begin", "end"], list.Log);
        h.Frame(1);
        h.Drag(new Vector2(900, 200), new Vector2(100, 210), 20, 2f);
        Assert.Equal(1, pager.CurrentPage);
        // The log is unchanged because the sideways drag belongs to the pager and never begins on
        // the list.
        Assert.Equal(["begin", "end"], list.Log);
    }

    /// <summary>
    /// Calls the base handlers first so that scrolling still works, then logs each callback.
    /// </summary>
    private sealed class Recording : UiScrollView
    {
        public List<string> Log { get; } = [];

        public override void OnBeginDrag(PointerEventData e)
        {
            base.OnBeginDrag(e);
            Log.Add("begin");
        }

        public override void OnEndDrag(PointerEventData e)
        {
            base.OnEndDrag(e);
            Log.Add("end");
        }
    }
}
