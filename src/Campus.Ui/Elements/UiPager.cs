using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Input;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;

namespace Campus.Ui.Elements;

/// <summary>
/// Horizontal pages: the shown children of <see cref="Content"/>, each placed one viewport (this node)
/// wide side by side. Dragging moves them; on release a quick flick turns one page even below half
/// way, otherwise the nearest page wins, and the pager glides there on the tree clock. Clips its pages.
/// </summary>
public sealed class UiPager : UiComponent, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// The page being headed for: it changes when a glide starts, not when it lands, so it can be
    /// ahead of what is on screen.
    /// </summary>
    [NoClone]
    private int _current;

    [NoClone]
    private float _offset;

    [NoClone]
    private bool _dragging;

    [NoClone]
    private float _dragStartOffset;

    [NoClone]
    private int _dragStartPage;

    [NoClone]
    private bool _animating;

    [NoClone]
    private float _animFrom;

    [NoClone]
    private double _animStart;

    /// <summary>
    /// Set when a drag belongs to an enclosing handler; while it is set, this pager passes the drag
    /// on and leaves its own offset alone.
    /// </summary>
    [NoClone]
    private IDragHandler? _relay;

    [NoClone]
    private List<(double Time, float X)>? _samples;

    [NoClone]
    private bool _placed;

    private UiNode? _content;
    private int _widePages = 1;

    public UiNode? Content { get => _content; set => SetLayout(ref _content, value); }

    /// <summary>The page shown when the pager first starts.</summary>
    public int StartingPage { get; set; }

    /// <summary>
    /// How many pages stand side by side in the wide layout (1 in the portrait one). The current page is
    /// then a selection among the pages shown, and the strip scrolls only when it has more pages than that.
    /// </summary>
    public int WidePages { get => _widePages; set => SetLayout(ref _widePages, value); }

    /// <summary>Pages standing side by side now.</summary>
    public int ShownPages => Tree?.Shape == LayoutShape.Wide ? Math.Max(1, WidePages) : 1;

    public UiPageIndicator? Indicator { get; set; }

    /// <summary>Seconds of the glide to a page.</summary>
    public float SnapDuration { get; set; } = 0.25f;

    /// <summary>Release speed (units a second) that counts as a flick.</summary>
    public float SwipeVelocity { get; set; } = 600f;

    /// <summary>Least travel (units) of a flick.</summary>
    public float SwipeMinDistance { get; set; } = 40f;

    /// <summary>Raised with the new page index whenever the current page changes (on release or GoToPage).</summary>
    public UiEvent<int> PageChanged { get; private set; } = new();

    public override bool RaycastTarget => true;

    public override bool ClipsChildren => true;

    public int CurrentPage => _current;

    public bool IsDragging => _dragging;

    public bool IsAnimating => _animating;

    /// <summary>How far the strip of pages is moved left, in reference units (page p rests at p × width).</summary>
    public float ScrollOffset => _offset;

    public float PageWidth => (Node?.Width ?? 0) / ShownPages;

    /// <summary>The page nodes, in order: the shown children of <see cref="Content"/>.</summary>
    public IReadOnlyList<UiNode> Pages
    {
        // Builds a new list on each read, and PageCount does so too, so hold the result in a local
        // when it is needed more than once.
        get
        {
            var list = new List<UiNode>();
            if (Content != null)
            {
                foreach (var c in Content.Children)
                {
                    if (c.ActiveSelf)
                    {
                        list.Add(c);
                    }
                }
            }

            return list;
        }
    }

    public int PageCount => Pages.Count;

    /// <summary>Turns to a page (clamped to the pages there are); raises <see cref="PageChanged"/> when it changes.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        var count = PageCount;
        if (count == 0)
        {
            _current = Math.Max(0, page);
            return;
        }

        page = Math.Clamp(page, 0, count - 1);
        var changed = page != _current;
        _current = page;
        _dragging = false;
        if (animate && Tree != null && SnapDuration > 0 && IsActive)
        {
            _animFrom = _offset;
            _animStart = Tree.Clock.Now;
            _animating = true;
        }
        else
        {
            _animating = false;
            SetOffset(OffsetFor(page));
        }

        if (changed)
        {
            Indicator?.OnPagerChanged(page);
            PageChanged.Invoke(page);
        }
    }

    public void NextPage() => GoToPage(_current + 1);

    public void PreviousPage() => GoToPage(_current - 1);

    protected internal override void Start()
    {
        _current = Math.Max(0, StartingPage);
        var count = PageCount;
        if (count > 0)
        {
            _current = Math.Min(_current, count - 1);
        }

        _offset = OffsetFor(_current);
        if (Indicator != null)
        {
            Indicator.Pager ??= this;
        }

        InvalidateOwnLayout();
    }

    public void OnInitializeDrag(PointerEventData e)
    {
    }

    public void OnBeginDrag(PointerEventData e)
    {
        // With every page in view a sideways drag has nothing to turn here: the pager around turns.
        _relay = DragRelay.ParentFor(this, e, ShownPages < PageCount, false);
        if (_relay != null)
        {
            return;
        }

        _dragging = true;
        _animating = false;
        _dragStartOffset = _offset;
        _dragStartPage = _current;
        _samples ??= [];
        _samples.Clear();
        _samples.Add((Tree!.Clock.Now, e.Position.X));
    }

    public void OnDrag(PointerEventData e)
    {
        if (_relay != null)
        {
            _relay.OnDrag(e);
            return;
        }

        if (!_dragging)
        {
            return;
        }

        var raw = _dragStartOffset - (e.Position.X - e.PressPosition.X);
        var max = OffsetFor(PageCount - 1);
        if (raw < 0)
        {
            raw *= 0.35f;
        }
        else if (raw > max)
        {
            raw = max + ((raw - max) * 0.35f);
        }

        SetOffset(raw);
        _samples!.Add((Tree!.Clock.Now, e.Position.X));
        if (_samples.Count > 64)
        {
            _samples.RemoveRange(0, 32);
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (_relay is IEndDragHandler end)
        {
            _relay = null;
            end.OnEndDrag(e);
            return;
        }

        _relay = null;
        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        var width = PageWidth;
        var travel = e.Position.X - e.PressPosition.X;
        var velocity = ReleaseVelocity(e.Position.X);
        int target;
        // A flick needs distance, speed and agreement of their directions, so a drag pulled back
        // at the last moment falls through to the nearest page.
        if (MathF.Abs(travel) >= SwipeMinDistance && MathF.Abs(velocity) >= SwipeVelocity && MathF.Sign(velocity) == MathF.Sign(travel))
        {
            // Counts from the page at the drag's start, so a flick turns one page however far the
            // strip was dragged. The result may be -1 or one past the last page; GoToPage clamps
            // it.
            target = _dragStartPage + (travel < 0 ? 1 : -1);
        }
        else
        {
            // With pages 400 wide, an offset of 250 gives 0.625 and so page 1. The width test
            // avoids dividing by zero.
            target = width > 0 ? (int)MathF.Round(_offset / width) : _current;
        }

        GoToPage(target, true);
    }

    protected internal override void Update(float deltaTime)
    {
        if (!_animating || Tree == null)
        {
            return;
        }

        var t = (float)((Tree.Clock.Now - _animStart) / Math.Max(0.0001f, SnapDuration));
        var to = OffsetFor(_current);
        if (t >= 1)
        {
            _animating = false;
            SetOffset(to);
            return;
        }

        SetOffset(_animFrom + ((to - _animFrom) * Smooth.EaseOutCubic(t)));
    }

    protected internal override void OnLayout()
    {
        if (Content == null)
        {
            return;
        }

        var width = PageWidth;
        var pages = Pages;
        if (pages.Count > 0 && _current > pages.Count - 1)
        {
            _current = pages.Count - 1;
        }

        if (!_dragging && !_animating)
        {
            _offset = OffsetFor(_current);
        }

        Content.AnchorMin = new Vector2(0, 0);
        Content.AnchorMax = new Vector2(0, 1);
        Content.Pivot = new Vector2(0, 0.5f);
        Content.SizeDelta = new Vector2(pages.Count * width, 0);
        Content.AnchoredPosition = new Vector2(-_offset, 0);
        for (var i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            p.AnchorMin = new Vector2(0, 0);
            p.AnchorMax = new Vector2(0, 1);
            p.SizeDelta = new Vector2(width, 0);
            p.AnchoredPosition = new Vector2((i * width) + (p.Pivot.X * width), 0);
        }

        _placed = true;
    }

    /// <summary>The strip's offset that shows <paramref name="page"/>: the page itself, or with several in view the last window of them.</summary>
    private float OffsetFor(int page) => Math.Clamp(page, 0, Math.Max(0, PageCount - ShownPages)) * PageWidth;

    protected internal override void Draw(DrawContext context) => context.PushClip(context.Rect);

    protected internal override void DrawAfterChildren(DrawContext context) => context.PopClip();

    private void SetOffset(float offset)
    {
        _offset = offset;
        if (Content != null && _placed)
        {
            Content.AnchoredPosition = new Vector2(-offset, 0);
        }
        else
        {
            InvalidateOwnLayout();
        }
    }

    /// <summary>
    /// Walks back to the newest sample at least 0.1 s old, or the oldest there is, and measures
    /// from it up to now, so resting before release lowers the speed. From x 300 to 220 in 0.1 s
    /// gives -800, fast enough for a flick by default.
    /// </summary>
    private float ReleaseVelocity(float x)
    {
        if (_samples == null || _samples.Count == 0 || Tree == null)
        {
            return 0;
        }

        var now = Tree.Clock.Now;
        var first = _samples[0];
        for (var i = _samples.Count - 1; i >= 0; i--)
        {
            first = _samples[i];
            if (now - first.Time >= 0.1)
            {
                break;
            }
        }

        var dt = (float)(now - first.Time);
        return dt <= 0 ? 0 : (x - first.X) / dt;
    }
}
