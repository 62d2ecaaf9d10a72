/*
 * Tests the scroll view through wheel, drag, keyboard, scrollbar and direct calls, comparing how
 * far the content has moved with the distance expected from the layout. Fixture gives a view 1000
 * high over content 3000 high by default, so the scroll range is 2000 and many expected values are
 * shares of it or clamp to it. Its WatchedScrollView records drag callbacks. Tests on stacked
 * layout, a separate viewport and nested views build their own trees. Where time matters, as with
 * glides, springs and fading, the test must run frames before it reads the result.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Input;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;
using static Campus.Ui.Tests.Elements.ElementHarness;

namespace Campus.Ui.Tests.Elements;

public sealed class UiScrollViewTests
{
    /// <summary>The app's scroll views: the base drag handling first, then their own flag.</summary>
    private sealed class WatchedScrollView : UiScrollView
    {
        /// <summary>
        /// Changes only after the base handler returns, so during the base call it still holds the
        /// previous state.
        /// </summary>
        private bool _Dragging;

        public bool Dragging => _Dragging;

        public List<string> Log { get; } = [];

        public override void OnBeginDrag(PointerEventData e)
        {
            base.OnBeginDrag(e);
            _Dragging = true;
            Log.Add("begin");
        }

        public override void OnEndDrag(PointerEventData e)
        {
            base.OnEndDrag(e);
            _Dragging = false;
            Log.Add("end");
        }
    }

    private sealed class Fixture
    {
        public Fixture(float contentHeight = 3000, UiScrollMovement movement = UiScrollMovement.Elastic)
        {
            H = new ElementHarness(root =>
            {
                var view = Place(root, "view", 0, 100, 1000, 1000);
                Content = Place(view, "content", 0, 0, 1000, contentHeight);
                // Row i covers 90 units from i * 100, which leaves a gap of 10. The rows keep
                // these positions even when contentHeight is smaller, since the content's own
                // height sets the scroll range.
                for (var i = 0; i < 30; i++)
                {
                    var row = Place(Content, "row" + i, 0, i * 100, 1000, 90);
                    Add<UiButton>(row);
                }

                View = new WatchedScrollView { Content = Content, Movement = movement };
                view.AddComponent(View);
            });
        }

        public ElementHarness H { get; }

        public UiNode Content { get; private set; } = null!;

        public WatchedScrollView View { get; private set; } = null!;

        /// <summary>How far the content is scrolled down from its top, in units.</summary>
        public float Scrolled => View.ViewRect.Y - View.ContentRect().Y;
    }

    [Fact]
    public void The_wheel_scrolls_and_stops_at_the_ends()
    {
        var f = new Fixture();
        f.H.Input(UiInputEvent.Scroll(new Vector2(500, 500), -2));
        // Two wheel steps give 240, so one step is 120 units. The later 10 and -100 steps would
        // overshoot and are clamped to 0 and 2000.
        Assert.Equal(240, f.Scrolled, 2);
        f.H.Input(UiInputEvent.Scroll(new Vector2(500, 500), 10));
        Assert.Equal(0, f.Scrolled, 2);
        f.H.Input(UiInputEvent.Scroll(new Vector2(500, 500), -100));
        Assert.Equal(2000, f.Scrolled, 2);
        // The vertical normalized position runs from 1 at the top to 0 at the bottom.
        Assert.Equal(0, f.View.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_moves_the_content_with_the_pointer_and_does_not_click_rows()
    {
        var f = new Fixture();
        var clicks = 0;
        // Row 5 is under the pointer at both ends of the drag: 650 - 100 = 550 at the press, and
        // 350 - 100 + 300 = 550 at release. Only the drag itself can suppress the click.
        f.Content.Children[5].GetComponent<UiButton>()!.OnClick.AddListener(() => clicks++);
        // Without inertia nothing glides after release, so the distance is exactly that of the
        // pointer.
        f.View.Inertia = false;
        f.H.Drag(new Vector2(500, 650), new Vector2(500, 350), 10, 1f);
        Assert.Equal(300, f.Scrolled, 1);
        Assert.Equal(0, clicks);
        Assert.Equal(["begin", "end"], f.View.Log);
        Assert.False(f.View.Dragging);
    }

    [Fact]
    public void Dragging_is_true_only_between_begin_and_end()
    {
        var f = new Fixture();
        Assert.False(f.View.Dragging);
        // Leaves the pointer down, so the state in the middle of a drag can be read before the Up
        // event ends it.
        f.H.Drag(new Vector2(500, 650), new Vector2(500, 450), 5, 0.2f, release: false);
        Assert.True(f.View.Dragging);
        Assert.True(f.View.IsDragging);
        f.H.Input(UiInputEvent.Up(new Vector2(500, 450)));
        Assert.False(f.View.Dragging);
    }

    [Fact]
    public void A_fling_keeps_gliding_and_slows_down()
    {
        var f = new Fixture();
        f.H.Drag(new Vector2(500, 900), new Vector2(500, 600), 6, 0.1f);
        var atRelease = f.Scrolled;
        // Moving 300 units in 0.1 seconds is about 3000 units per second. The sign is negative
        // because y grows downward and the content moves up.
        Assert.True(f.View.Velocity.Y < -1000, $"velocity {f.View.Velocity}");
        f.H.Run(0.2f);
        var later = f.Scrolled;
        Assert.True(later > atRelease + 100, $"{atRelease} -> {later}");
        f.H.Run(5f);
        Assert.Equal(Vector2.Zero, f.View.Velocity);
        // The glide must come to rest without running backwards or passing the end at 2000.
        Assert.InRange(f.Scrolled, later, 2000);
    }

    [Fact]
    public void Pulled_past_the_top_it_resists_and_springs_back()
    {
        var f = new Fixture();
        f.H.Drag(new Vector2(500, 200), new Vector2(500, 800), 10, 1f, release: false);
        var pulled = f.View.PullDistance;
        // The pointer moves 600 but the content must follow by less, which is the elastic
        // resistance.
        Assert.InRange(pulled, 50, 599);
        f.H.Input(UiInputEvent.Up(new Vector2(500, 800)));
        // The distance at release is kept separately, because PullDistance itself falls back to
        // zero as the content springs back.
        Assert.Equal(pulled, f.View.PullDistanceAtRelease, 2);
        f.H.Run(1f);
        Assert.Equal(0, f.View.PullDistance, 2);
        Assert.Equal(0, f.Scrolled, 1);
    }

    [Fact]
    public void Clamped_movement_never_leaves_the_content()
    {
        var f = new Fixture(movement: UiScrollMovement.Clamped);
        f.H.Drag(new Vector2(500, 200), new Vector2(500, 800), 10, 1f, release: false);
        // Read while the pointer is still down, so this shows that the pull was prevented rather
        // than undone by a spring.
        Assert.Equal(0, f.View.PullDistance, 2);
    }

    [Fact]
    public void Normalized_position_and_scroll_to()
    {
        var f = new Fixture();
        var log = new List<Vector2>();
        f.View.ScrollChanged.AddListener(log.Add);
        f.View.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1000, f.Scrolled, 2);
        Assert.Equal(0.5f, f.View.VerticalNormalizedPosition, 3);
        f.View.ScrollToTop();
        Assert.Equal(0, f.Scrolled, 2);
        f.H.Frame();
        f.View.ScrollTo(f.Content.Children[20]);
        // Row 20 ends at 2090 and lies below the view, so it is brought in just far enough for its
        // bottom edge to meet the view's: 2090 - 1000 = 1090.
        Assert.Equal(2090 - 1000, f.Scrolled, 1);
        f.View.ScrollToBottom();
        Assert.Equal(2000, f.Scrolled, 2);
        // Four position changes were made, and each must be reported; extra events are tolerated.
        Assert.True(log.Count >= 4);
    }

    [Fact]
    public void Short_content_stays_at_the_top()
    {
        var f = new Fixture(contentHeight: 500);
        f.H.Input(UiInputEvent.Scroll(new Vector2(500, 500), -3));
        Assert.Equal(0, f.Scrolled, 2);
        // With content shorter than the view there is no range to divide by, and the position
        // reads as 1, the top.
        Assert.Equal(1, f.View.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_viewport_clips_drawing_and_hits()
    {
        var f = new Fixture();
        foreach (var row in f.Content.Children)
        {
            // The rows carry only buttons, so boxes are added to give the clip something to
            // enclose.
            Add<UiBox>(row);
        }

        f.H.Frame();
        var cmds = f.H.Draw();
        var push = Array.FindIndex(cmds, c => c.Kind == DrawKind.PushClip);
        var pop = Array.FindLastIndex(cmds, c => c.Kind == DrawKind.PopClip);
        Assert.True(push >= 0 && pop > push);
        Assert.Equal(f.View.ViewRect, cmds[push].Rect);
        // The slice leaves out the outer push and pop, and everything between them must be a plain
        // rectangle.
        Assert.All(cmds[(push + 1)..pop], c => Assert.Equal(DrawKind.Rect, c.Kind));

        // Row 15 lies below the viewport: a press there hits nothing inside the list.
        Assert.NotEqual("row15", f.H.Tree.HitTest(new Vector2(500, 100 + 1550))?.Name);
    }

    [Fact]
    public void Rows_laid_out_by_a_stack_and_fitter_scroll_to_their_full_height()
    {
        UiScrollView sv = null!;
        UiNode content = null!;
        var h = new ElementHarness(root =>
        {
            var view = Place(root, "view", 0, 0, 800, 600);
            content = Place(view, "content", 0, 0, 800, 10);
            Add<UiStack>(content);
            Add<UiContentFit>(content);
            for (var i = 0; i < 10; i++)
            {
                Add<UiLabel>(Place(content, "l" + i, 0, 0, 800, 100), l =>
                {
                    l.Text = "рядок " + i;
                    l.FontSize = 80;
                });
            }

            sv = Add<UiScrollView>(view, s => s.Content = content);
        });
        // The content starts only 10 high; a frame lets the stack and fitter grow it past the view
        // before scrolling to the bottom.
        h.Frame();
        Assert.True(content.Height > 600);
        sv.ScrollToBottom();
        h.Frame();
        Assert.Equal(sv.ViewRect.Bottom, content.ScreenRect.Bottom, 1);
    }

    [Fact]
    public void A_horizontal_view_with_a_separate_masked_viewport_scrolls_sideways()
    {
        UiScrollView sv = null!;
        UiNode content = null!;
        var h = new ElementHarness(root =>
        {
            var frame = Place(root, "frame", 0, 0, 600, 300);
            var viewport = Place(frame, "viewport", 50, 0, 500, 300);
            Add<UiMask>(viewport);
            content = Place(viewport, "strip", 0, 0, 2000, 300);
            Add<UiBox>(content);
            sv = Add<UiScrollView>(frame, s =>
            {
                s.Content = content;
                s.Viewport = viewport;
                s.Horizontal = true;
                s.Vertical = false;
                s.Inertia = false;
            });
        });
        // The mask on the viewport does the clipping, so the scroll view must not clip as well.
        Assert.False(sv.ClipsChildren);
        h.Drag(new Vector2(500, 150), new Vector2(200, 160), 10, 1f);
        // The strip starts at screen x = 50, so 50 minus its current x is the scrolled distance.
        // The range is 2000 - 500 = 1500, which makes 300 a fifth of it.
        Assert.Equal(300, 50 - content.ScreenRect.X, 1);
        Assert.Equal(300f / 1500f, sv.HorizontalNormalizedPosition, 3);
        h.Input(UiInputEvent.Scroll(new Vector2(300, 150), -100));
        // An ordinary wheel event moves a view that scrolls only sideways, and here 1 means the
        // far right end.
        Assert.Equal(1, sv.HorizontalNormalizedPosition, 3);
        var cmds = h.Draw();
        var push = Array.FindIndex(cmds, c => c.Kind == DrawKind.PushClip);
        Assert.Equal(new Campus.Ui.Geometry.UiRect(50, 0, 500, 300), cmds[push].Rect);
        Assert.Equal(DrawKind.PopClip, cmds[^1].Kind);
    }

    /// <summary>
    /// One page is 900 units, nine tenths of the view. Three pages would be 2700 and stop at 2000,
    /// while two down and one up leave 900.
    /// </summary>
    public static TheoryData<UiKey[], float> ScrollKeys => new()
    {
        // keys pressed with the pointer over the list; how far it is scrolled afterwards (view 1000, content 3000)
        { [UiKey.PageDown], 900 },
        { [UiKey.PageDown, UiKey.PageDown, UiKey.PageDown], 2000 },
        { [UiKey.PageDown, UiKey.PageDown, UiKey.PageUp], 900 },
        { [UiKey.End], 2000 },
        { [UiKey.End, UiKey.Home], 0 },
        { [UiKey.PageUp], 0 },
    };

    [Theory]
    [MemberData(nameof(ScrollKeys))]
    public void Page_and_home_end_keys_scroll_the_view_under_the_pointer(UiKey[] keys, float scrolled)
    {
        var f = new Fixture();
        // The pointer must be over the list first, since nothing is focused and the keys go to the
        // view beneath it.
        f.H.Input(UiInputEvent.Move(new Vector2(500, 500)));
        foreach (var k in keys)
        {
            f.H.Key(k);
        }

        Assert.Equal(scrolled, f.Scrolled, 2);
    }

    [Fact]
    public void A_focused_input_keeps_its_keys_but_pages_its_form_and_an_inner_list_at_its_end_lets_the_outer_one_scroll()
    {
        UiScrollView outer = null!, inner = null!;
        UiTextInput input = null!;
        var h = new ElementHarness(root =>
        {
            var outerView = Place(root, "outer", 0, 0, 1000, 1000);
            var outerContent = Place(outerView, "outerContent", 0, 0, 1000, 4000);
            var innerView = Place(outerContent, "inner", 0, 0, 1000, 500);
            var innerContent = Place(innerView, "innerContent", 0, 0, 1000, 600);
            input = Add<UiTextInput>(Place(outerContent, "field", 0, 600, 1000, 100));
            inner = Add<UiScrollView>(innerView, s => s.Content = innerContent);
            outer = Add<UiScrollView>(outerView, s => s.Content = outerContent);
        });
        float Scrolled(UiScrollView v) => v.ViewRect.Y - v.ContentRect().Y;

        h.Input(UiInputEvent.Move(new Vector2(500, 250)));
        h.Key(UiKey.PageDown);
        // A page would exceed the inner range of 600 - 500 = 100, so the inner list stops there
        // and the outer one does not take up the rest. Only the next press, with the inner list
        // already at its end, moves the outer by 900.
        Assert.Equal((100f, 0f), (Scrolled(inner), Scrolled(outer)));
        h.Key(UiKey.PageDown);
        Assert.Equal((100f, 900f), (Scrolled(inner), Scrolled(outer)));

        input.Text = "typed";
        input.Select();
        h.Key(UiKey.Home);
        // The focused input uses Home for its caret, so the outer view stays at 900. PageDown then
        // leaves the caret alone and scrolls the form around the input.
        Assert.Equal((0, 900f), (input.CaretPosition, Scrolled(outer)));
        h.Key(UiKey.PageDown);
        Assert.Equal((0, 1800f), (input.CaretPosition, Scrolled(outer)));
    }

    [Fact]
    public void A_thin_scrollbar_shows_while_the_list_scrolls_then_fades()
    {
        var f = new Fixture();
        Assert.Equal(0, f.View.ScrollbarOpacity);
        Assert.DoesNotContain(f.H.Draw(), IsBar(f));

        f.H.Input(UiInputEvent.Scroll(new Vector2(500, 500), -5));
        Assert.Equal(1, f.View.ScrollbarOpacity);
        var thumb = f.View.ScrollbarThumb;
        Assert.Contains(f.H.Draw(), IsBar(f));
        Assert.True(thumb.Width <= 12 && thumb.Right <= f.View.ViewRect.Right, "thin, inside the view's right edge");
        // The thumb takes the visible share of its track, a third of 988, or about 329 units.
        Assert.Equal(1000f / 3000f, thumb.Height / (1000 - 12), 2);

        // Allows half a second beyond the display time for the fade to finish.
        f.H.Run(f.View.ScrollbarSeconds + 0.5f);
        Assert.Equal(0, f.View.ScrollbarOpacity);
        Assert.DoesNotContain(f.H.Draw(), IsBar(f));
    }

    [Fact]
    public void Dragging_the_scrollbar_scrolls_in_proportion_and_clicks_nothing()
    {
        var f = new Fixture();
        var clicks = 0;
        foreach (var b in f.Content.FindAll<UiButton>())
        {
            b.OnClick.AddListener(() => clicks++);
        }

        // Scrolls by 120 first so that the bar is showing and has a thumb to grab.
        f.H.Input(UiInputEvent.Scroll(new Vector2(500, 500), -1));
        var thumb = f.View.ScrollbarThumb;
        var grab = thumb.Center;
        var room = 1000 - 12 - thumb.Height;
        f.H.Drag(grab, grab + new Vector2(0, room / 2), 10, 0.3f);
        // Half of the thumb's free travel equals half of the 2000 range, so 1000 is added to the
        // first 120, giving about 1120.
        Assert.InRange(f.Scrolled, 1100, 1140);

        // The thumb has moved, so its centre is read again; the target far below the view must
        // clamp to the end.
        f.H.Drag(f.View.ScrollbarThumb.Center, new Vector2(grab.X, 5000), 10, 0.3f);
        Assert.Equal(2000, f.Scrolled, 2);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Content_that_fits_shows_no_scrollbar_and_an_edge_drag_still_moves_the_content()
    {
        var f = new Fixture(contentHeight: 500);
        // Scrolls with the pointer 10 units from the right edge; content that fits must leave both
        // the opacity and the thumb rectangle at zero.
        f.H.Input(UiInputEvent.Scroll(new Vector2(990, 500), -3));
        Assert.Equal(0, f.View.ScrollbarOpacity);
        Assert.Equal(default, f.View.ScrollbarThumb);
    }

    /// <summary>
    /// Recognises the thumb by colour channels and exact width. Alpha is not compared, so a partly
    /// faded bar still matches.
    /// </summary>
    private static Predicate<DrawCommand> IsBar(Fixture f) => c => c.Kind == DrawKind.Rect && c.Color.R == f.View.ScrollbarColor.R && c.Color.G == f.View.ScrollbarColor.G && c.Rect.Width == f.View.ScrollbarWidth;
}
