/*
 * Scrolls a content node inside a window by changing that node's AnchoredPosition. Dragging, the
 * wheel, scroll keys and the position setters work out a screen-space move, apply it through Shift
 * and then call Report, which raises ScrollChanged and wakes the scrollbar. OnBeginDrag decides
 * whether a drag moves the bar, goes to an enclosing handler or moves the content, and OnDrag and
 * OnEndDrag follow that choice through _barDragging, _relay and _dragging. Between drags, Update
 * glides with _velocity or brings the content back by what Offset returns. Geometry compares
 * ViewRect with ContentRect, which is recomputed from live anchors so that several shifts can
 * follow each other within one frame.
 */
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using Campus.Ui.Rendering;

namespace Campus.Ui.Elements;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> (its own node by default, which it then
/// clips): drag with inertia and elastic ends, the mouse wheel, PageUp/PageDown/Home/End, normalized
/// positions, scrolling to a child. While it scrolls (or the pointer rests by its edge) a thin
/// scrollbar shows, and dragging the bar scrolls in proportion. The drag hooks are virtual so the
/// app's scroll views can watch them (call the base first). A drag across the axes it scrolls on
/// goes to the enclosing pager or scroller.
/// </summary>
public class UiScrollView : UiComponent, IInitializeDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IScrollKeyHandler
{
    private UiColor _scrollbarColor = new(40, 48, 64, 130);
    /// <summary>
    /// Seconds of drag history averaged into the release speed, and also how old the newest sample
    /// may be before the release counts as standing still.
    /// </summary>
    private const float VelocityWindow = 0.1f;
    private const float BarFadeSeconds = 0.3f;
    /// <summary>
    /// Gap between the thumb and the view's right, top and bottom edges; OnBar also uses it as
    /// slack around the thumb.
    /// </summary>
    private const float BarInset = 6f;
    private const float BarMinLength = 48f;

    /// <summary>
    /// Clock time at which the bar was last woken. Negative infinity makes its age infinite, so the
    /// opacity starts at 0.
    /// </summary>
    [NoClone]
    private double _barShownAt = double.NegativeInfinity;

    [NoClone]
    private bool _barDragging;

    /// <summary>
    /// Distance from the thumb's top to the press point, kept so the thumb does not jump under the
    /// pointer when a bar drag begins.
    /// </summary>
    [NoClone]
    private float _barGrab;

    [NoClone]
    private bool _dragging;

    [NoClone]
    private Vector2 _velocity;

    [NoClone]
    private Vector2 _pointerStart;

    /// <summary>
    /// Content's top left when the drag began. OnDrag adds the whole pointer travel to it instead
    /// of adding up small steps.
    /// </summary>
    [NoClone]
    private Vector2 _contentStart;

    /// <summary>
    /// Clock time of the previous Update; NaN until the first one, which therefore runs with a zero
    /// time step.
    /// </summary>
    [NoClone]
    private double _lastTime = double.NaN;

    /// <summary>
    /// Handler that receives the current drag instead of this view; null while this view handles it
    /// itself.
    /// </summary>
    [NoClone]
    private IDragHandler? _relay;

    [NoClone]
    private List<(double Time, Vector2 Pos)>? _samples;

    /// <summary>
    /// NaN compares unequal to everything, so the first Report raises ScrollChanged whatever the
    /// position is.
    /// </summary>
    [NoClone]
    private Vector2 _lastReported = new(float.NaN, float.NaN);

    private UiNode? _viewport;

    public UiNode? Content { get; set; }

    /// <summary>The visible window; null is this node. Whether this node clips follows from it.</summary>
    public UiNode? Viewport { get => _viewport; set => SetLayout(ref _viewport, value); }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public UiScrollMovement Movement { get; set; } = UiScrollMovement.Elastic;

    /// <summary>Seconds the spring takes to bring pulled content back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Reference units one wheel step moves.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>Extra room kept above the content (a pull-to-refresh holding its spinner open).</summary>
    public float TopInset { get; set; }

    /// <summary>Whether the thin scrollbar shows while scrolling (vertical scrolling only).</summary>
    public bool Scrollbar { get; set; } = true;

    public float ScrollbarWidth { get; set; } = 10f;

    public UiColor ScrollbarColor
    {
        // The field keeps the colour as it was set; Themed is applied on each read.
        get => Themed(_scrollbarColor);
        set => _scrollbarColor = value;
    }

    /// <summary>Seconds the bar stays after the content last moved, before it fades.</summary>
    public float ScrollbarSeconds { get; set; } = 1.0f;

    /// <summary>How near the right edge (reference units) the pointer shows the bar and a press grabs it.</summary>
    public float ScrollbarGrabWidth { get; set; } = 40f;

    /// <summary>Raised with the normalized position (x, y) when the content moved.</summary>
    public UiEvent<Vector2> ScrollChanged { get; private set; } = new();

    public override bool RaycastTarget => true;

    public override bool ClipsChildren => Viewport == null || Viewport == Node;

    public bool IsDragging => _dragging;

    public Vector2 Velocity => _velocity;

    /// <summary>How far the content's top is pulled below the viewport's top, in reference units (0 when not).</summary>
    public float PullDistance => Content == null ? 0 : MathF.Max(0, ContentRect().Y - ViewRect.Y);

    /// <summary><see cref="PullDistance"/> at the moment the last drag ended.</summary>
    public float PullDistanceAtRelease { get; private set; }

    /// <summary>How many drags have ended (pull-to-refresh watches it).</summary>
    public int DragEndCount { get; private set; }

    /// <summary>
    /// Comes from the window's ScreenRect, so it is as current as that node's layout, whereas
    /// ContentRect already includes moves made since.
    /// </summary>
    public UiRect ViewRect => (Viewport ?? Node).ScreenRect;

    /// <summary>1 at the top, 0 at the bottom (as scroll bars read it).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return 1;
            }

            var c = ContentRect();
            var v = ViewRect;
            // Height that does not fit in the view. With 1000 of content, a view of 400 and the
            // content's top 150 above the view's, 600 is hidden and the result is 1 - 150/600 =
            // 0.75. Content that fits reads as 1, and so does content pulled down past the top.
            var hidden = c.Height - v.Height;
            return hidden <= 0 ? 1 : Math.Clamp(1 - ((v.Y - c.Y) / hidden), 0, 1);
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            var c = ContentRect();
            var v = ViewRect;
            var hidden = MathF.Max(0, c.Height - v.Height);
            // Inverse of the getter: 0.25 with 600 hidden puts the content's top 450 above the
            // view's. Content that fits has nothing hidden and is aligned with the view's top.
            var targetY = v.Y - ((1 - Math.Clamp(value, 0, 1)) * hidden);
            // Without this, a glide in progress would carry the content away from the new position
            // on the next Update.
            StopMovement();
            Shift(new Vector2(0, targetY - c.Y));
            Report();
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Content == null)
            {
                return 0;
            }

            var c = ContentRect();
            var v = ViewRect;
            var hidden = c.Width - v.Width;
            // Runs the opposite way to the vertical position: 0 is the start, and content that
            // fits reads as 0.
            return hidden <= 0 ? 0 : Math.Clamp((v.X - c.X) / hidden, 0, 1);
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            var c = ContentRect();
            var v = ViewRect;
            var hidden = MathF.Max(0, c.Width - v.Width);
            var targetX = v.X - (Math.Clamp(value, 0, 1) * hidden);
            StopMovement();
            Shift(new Vector2(targetX - c.X, 0));
            Report();
        }
    }

    public void ScrollToTop() => VerticalNormalizedPosition = 1;

    public void ScrollToBottom() => VerticalNormalizedPosition = 0;

    /// <summary>Scrolls the least needed so that <paramref name="child"/> (a node inside the content) is fully in view.</summary>
    public void ScrollTo(UiNode child)
    {
        if (Content == null || child == null)
        {
            return;
        }

        // The child's ScreenRect comes from the layout, so pending changes must be laid out before
        // it is measured.
        Tree?.LayoutNow();
        var r = child.ScreenRect;
        var v = ViewRect;
        var d = Vector2.Zero;
        if (Vertical)
        {
            if (r.Y < v.Y + TopInset)
            {
                d.Y = v.Y + TopInset - r.Y;
            }
            else if (r.Bottom > v.Bottom)
            {
                // The larger of two negative moves is the shorter one, so a child taller than the
                // view stops with its top in view. For a view from 0 to 400 and a child from 500
                // to 1100, the choice is between -700 and -500, and -500 puts the child's top at
                // 0.
                d.Y = MathF.Max(v.Bottom - r.Bottom, v.Y + TopInset - r.Y);
            }
        }

        if (Horizontal)
        {
            if (r.X < v.X)
            {
                d.X = v.X - r.X;
            }
            else if (r.Right > v.Right)
            {
                d.X = MathF.Max(v.Right - r.Right, v.X - r.X);
            }
        }

        StopMovement();
        Shift(d);
        // The first shift may leave the content past an end; ContentRect already reflects it, so
        // Offset can correct it here.
        Shift(Offset(ContentRect()));
        Report();
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>PageUp/PageDown move by most of a view, Home/End to the ends; false when already there.</summary>
    public bool OnScrollKey(UiKey key)
    {
        if (Content == null || !(Vertical || Horizontal))
        {
            return false;
        }

        var before = ContentRect();
        var v = ViewRect;
        switch (key)
        {
            case UiKey.Home when Vertical:
                VerticalNormalizedPosition = 1;
                break;
            case UiKey.End when Vertical:
                VerticalNormalizedPosition = 0;
                break;
            // Reached when Vertical is off; the check at the top then guarantees that Horizontal
            // is on.
            case UiKey.Home:
                HorizontalNormalizedPosition = 0;
                break;
            case UiKey.End:
                HorizontalNormalizedPosition = 1;
                break;
            case UiKey.PageUp or UiKey.PageDown:
                StopMovement();
                // Paging up moves the content down the screen, hence the positive sign. A view of
                // 400 moves by 360, leaving 40 of the previous page visible.
                var sign = key == UiKey.PageUp ? 1 : -1;
                Shift(Vertical ? new Vector2(0, sign * v.Height * 0.9f) : new Vector2(sign * v.Width * 0.9f, 0));
                Shift(Offset(ContentRect()));
                Report();
                break;
            default:
                return false;
        }

        var after = ContentRect();
        // Compares real positions rather than trusting the key, so a page that was fully taken
        // back by the bounds counts as no move.
        return after.X != before.X || after.Y != before.Y;
    }

    /// <summary>Whether the scrollbar is drawn now, and how opaque (0..1).</summary>
    public float ScrollbarOpacity
    {
        get
        {
            // Content must exceed the view by more than half a unit, which keeps rounding
            // differences from showing a bar.
            if (!Scrollbar || !Vertical || Content == null || Tree == null || ContentRect().Height <= ViewRect.Height + 0.5f)
            {
                return 0;
            }

            if (_barDragging)
            {
                return 1;
            }

            // Seconds past the end of the stay time. With a stay of 1 s and a fade of 0.3 s, 1.15
            // s after the last wake gives 0.15, so half opacity.
            var age = Tree.Clock.Now - _barShownAt - ScrollbarSeconds;
            return age <= 0 ? 1 : (float)Math.Clamp(1 - (age / BarFadeSeconds), 0, 1);
        }
    }

    /// <summary>Where the scrollbar's thumb is, in screen units (empty when the content fits).</summary>
    public UiRect ScrollbarThumb
    {
        get
        {
            if (Content == null)
            {
                return default;
            }

            var v = ViewRect;
            var c = ContentRect();
            var hidden = c.Height - v.Height;
            if (hidden <= 0.5f)
            {
                return default;
            }

            var track = v.Height - (2 * BarInset);
            // The thumb's share of the track equals the view's share of the content: a view of 400
            // over 1600 has a track of 388 and a thumb of 97. The minimum is itself limited to the
            // track because Math.Clamp throws when its minimum exceeds its maximum.
            var length = Math.Clamp(track * v.Height / c.Height, Math.Min(BarMinLength, track), track);
            var along = Math.Clamp((v.Y - c.Y) / hidden, 0, 1) * (track - length);
            return new UiRect(v.Right - BarInset - ScrollbarWidth, v.Y + BarInset + along, ScrollbarWidth, length);
        }
    }

    private bool OnBar(Vector2 p)
    {
        var v = ViewRect;
        var thumb = ScrollbarThumb;
        // A fully faded bar cannot be grabbed. The narrower of the two left bounds wins: with the
        // default widths that is 22 units from the right edge, not the 40 within which the pointer
        // shows the bar.
        return ScrollbarOpacity > 0 && thumb.Height > 0 && p.X >= MathF.Max(v.Right - ScrollbarGrabWidth, thumb.X - BarInset) && p.X <= v.Right
            && p.Y >= thumb.Y - BarInset && p.Y <= thumb.Bottom + BarInset;
    }

    // ---- drag --------------------------------------------------------------------------------

    public virtual void OnInitializeDrag(PointerEventData e) => _velocity = Vector2.Zero;

    /// <summary>
    /// Picks who owns the drag, testing the bar first so that a bar drag is not handed to an
    /// enclosing scroller. Positions are taken from the press point, so pointer travel before this
    /// call still counts.
    /// </summary>
    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (OnBar(e.PressPosition))
        {
            _barDragging = true;
            _relay = null;
            _barGrab = e.PressPosition.Y - ScrollbarThumb.Y;
            StopMovement();
            return;
        }

        // A non-null result means another handler takes the drag. _dragging then stays false, so
        // this view's Update keeps running normally.
        _relay = DragRelay.ParentFor(this, e, Horizontal, Vertical);
        if (_relay != null)
        {
            return;
        }

        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStart = e.PressPosition;
        var c = Content == null ? default : ContentRect();
        _contentStart = new Vector2(c.X, c.Y);
        _samples ??= [];
        // Samples of an earlier drag would distort the release speed; the starting position is
        // recorded as the first new one.
        _samples.Clear();
        Sample();
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (_barDragging)
        {
            var thumb = ScrollbarThumb;
            // Distance the thumb can travel. The code below inverts the mapping in ScrollbarThumb,
            // and zero room is skipped to avoid dividing by it.
            var room = ViewRect.Height - (2 * BarInset) - thumb.Height;
            if (room > 0)
            {
                var along = e.Position.Y - _barGrab - (ViewRect.Y + BarInset);
                VerticalNormalizedPosition = 1 - Math.Clamp(along / room, 0, 1);
            }

            return;
        }

        if (_relay != null)
        {
            _relay.OnDrag(e);
            return;
        }

        if (!_dragging || Content == null)
        {
            return;
        }

        var delta = e.Position - _pointerStart;
        if (!Horizontal)
        {
            delta.X = 0;
        }

        if (!Vertical)
        {
            delta.Y = 0;
        }

        var c = ContentRect();
        // Where the content would be if it followed the pointer exactly. Starting from the drag's
        // origin keeps the elastic resistance from compounding, and the content returns to its
        // place when the pointer does.
        var raw = _contentStart + delta;
        var candidate = c with { X = raw.X, Y = raw.Y };
        var offset = Movement == UiScrollMovement.Unrestricted ? Vector2.Zero : Offset(candidate);
        // Adding the offset gives the position held at the end, which is final for Clamped.
        // Elastic then subtracts the reduced overstretch, which has the offset's sign, and so lets
        // the content go partly past the end.
        var target = raw + offset;
        if (Movement == UiScrollMovement.Elastic)
        {
            var v = ViewRect;
            target -= new Vector2(Rubber(offset.X, v.Width), Rubber(offset.Y, v.Height));
        }

        Shift(target - new Vector2(c.X, c.Y));
        Sample();
        Report();
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (_barDragging)
        {
            _barDragging = false;
            // Restarts the stay time at release, so a bar held still for long does not vanish the
            // moment it is let go.
            _barShownAt = Tree?.Clock.Now ?? _barShownAt;
            return;
        }

        if (_relay is IEndDragHandler end)
        {
            // Cleared before the call, so this view no longer points at the handler while that
            // handler finishes the drag.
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
        // Measured before Update can spring the content back, and stored before the count rises,
        // so a watcher that sees a new count reads the matching distance. Bar drags and relayed
        // drags return earlier and are not counted.
        PullDistanceAtRelease = PullDistance;
        DragEndCount++;
        _velocity = Inertia ? MeasuredVelocity() : Vector2.Zero;
    }

    public virtual void OnScroll(PointerEventData e)
    {
        if (Content == null || e.WheelDelta == 0)
        {
            return;
        }

        StopMovement();
        var step = e.WheelDelta * WheelStep;
        // A positive wheel delta moves the content down, towards its top. When both axes scroll,
        // the wheel moves the vertical one.
        Shift(Vertical ? new Vector2(0, step) : new Vector2(step, 0));
        if (Movement != UiScrollMovement.Unrestricted)
        {
            // The wheel stops at the ends even when Movement is Elastic; it does not overstretch.
            Shift(Offset(ContentRect()));
        }

        Report();
    }

    // ---- frame -------------------------------------------------------------------------------

    protected internal override void Update(float deltaTime)
    {
        var now = Tree!.Clock.Now;
        // Time comes from the tree's clock rather than deltaTime, and is capped at 0.1 s so that a
        // long stall cannot turn into one huge glide step.
        var dt = double.IsNaN(_lastTime) ? 0f : (float)Math.Clamp(now - _lastTime, 0, 0.1);
        _lastTime = now;
        var pointer = Tree.Events.LastPointerPosition;
        // The ClipRect test ignores the pointer over a part of the view that an enclosing clip
        // hides.
        if (Scrollbar && ViewRect.Contains(pointer) && pointer.X >= ViewRect.Right - ScrollbarGrabWidth && Node.ClipRect.Contains(pointer))
        {
            _barShownAt = now;
        }

        // Comes after _lastTime is stored, so time spent dragging is not counted as a step after
        // release.
        if (_dragging || Content == null || dt <= 0)
        {
            return;
        }

        var c = ContentRect();
        var offset = Movement == UiScrollMovement.Unrestricted ? Vector2.Zero : Offset(c);
        var move = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? offset.X : offset.Y;
            var vel = axis == 0 ? _velocity.X : _velocity.Y;
            var pos = axis == 0 ? c.X : c.Y;
            float next;
            if (o != 0 && Movement == UiScrollMovement.Elastic)
            {
                // Speed left over from a glide enters the spring through vel, which Damp updates
                // for the next frame. Within half a unit the content snaps to its target, so the
                // spring ends at a definite position.
                next = Smooth.Damp(pos, pos + o, ref vel, Elasticity, dt);
                if (MathF.Abs(pos + o - next) < 0.5f)
                {
                    next = pos + o;
                    vel = 0;
                }
            }
            else if (o != 0)
            {
                next = pos + o;
                vel = 0;
            }
            else if (vel != 0)
            {
                // Raising the rate to the elapsed time makes the slowdown independent of frame
                // rate. At the default rate 1000 units/s falls to about 367 after half a second
                // and 135 after one; below 1 unit/s the glide ends.
                vel *= MathF.Pow(DecelerationRate, dt);
                if (MathF.Abs(vel) < 1f)
                {
                    vel = 0;
                }

                next = pos + (vel * dt);
            }
            else
            {
                next = pos;
            }

            if (axis == 0)
            {
                move.X = next - pos;
                _velocity.X = vel;
            }
            else
            {
                move.Y = next - pos;
                _velocity.Y = vel;
            }
        }

        // Both axes are gathered into one shift, so a frame raises ScrollChanged at most once from
        // here.
        if (move != Vector2.Zero)
        {
            Shift(move);
            Report();
        }
    }

    protected internal override void Draw(DrawContext context)
    {
        // The clip must still be in force while the children draw; DrawAfterChildren pops it under
        // the same condition, so the two tests have to stay identical.
        if (ClipsChildren)
        {
            context.PushClip(context.Rect);
        }
    }

    protected internal override void DrawAfterChildren(DrawContext context)
    {
        if (ClipsChildren)
        {
            context.PopClip();
        }

        // Drawn after the children and outside the clip pushed in Draw, so the thumb lies on top
        // of the content.
        var opacity = ScrollbarOpacity;
        if (opacity > 0)
        {
            var thumb = ScrollbarThumb;
            context.FillRect(thumb, ScrollbarColor.WithAlpha(opacity), ScrollbarWidth / 2);
        }
    }

    // ---- geometry ----------------------------------------------------------------------------

    /// <summary>The content's screen rectangle now, from its live anchors and offsets (not the last layout).</summary>
    public UiRect ContentRect()
    {
        // Content must be set before calling this; a null one throws here.
        var n = Content!;
        var parent = n.Parent?.ScreenRect ?? new UiRect(0, 0, n.ParentSize.X, n.ParentSize.Y);
        var ps = n.ParentSize;
        var ll = (ps * n.AnchorMin) + n.OffsetMin;
        var ur = (ps * n.AnchorMax) + n.OffsetMax;
        // Anchors and offsets measure y upwards from the parent's bottom, while the screen
        // measures it downwards, so the top is the parent's height minus the upper edge. In a
        // parent 400 high, an upper edge at 550 gives a top 150 above the parent's.
        return new UiRect(parent.X + ll.X, parent.Y + (ps.Y - ur.Y), ur.X - ll.X, ur.Y - ll.Y);
    }

    /// <summary>The screen move that would bring content at <paramref name="c"/> back inside its bounds.</summary>
    private Vector2 Offset(UiRect c)
    {
        // Zero on an axis means it is within bounds or not scrolled. Content that fits is aligned
        // to the left or top; larger content is moved just enough to close a gap at either end.
        var v = ViewRect;
        var o = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width <= v.Width || c.X > v.X)
            {
                o.X = v.X - c.X;
            }
            else if (c.Right < v.Right)
            {
                o.X = v.Right - c.Right;
            }
        }

        if (Vertical)
        {
            // The inset lowers the resting top and shrinks the room. With a view from 0 to 400 and
            // an inset of 60, content 1000 high at y = 100 gets -40 and comes to rest at 60.
            var top = v.Y + TopInset;
            if (c.Height <= v.Height - TopInset || c.Y > top)
            {
                o.Y = top - c.Y;
            }
            else if (c.Bottom < v.Bottom)
            {
                o.Y = v.Bottom - c.Bottom;
            }
        }

        return o;
    }

    /// <summary>
    /// Turns an overstretch into the smaller distance shown, approaching but not reaching the
    /// view's size. In a view of 400, pulling 100 past the end shows about 48; the sign is kept.
    /// </summary>
    private static float Rubber(float overStretch, float viewSize)
    {
        if (overStretch == 0 || viewSize <= 0)
        {
            return 0;
        }

        return (1 - (1 / ((MathF.Abs(overStretch) * 0.55f / viewSize) + 1))) * viewSize * MathF.Sign(overStretch);
    }

    /// <summary>Moves the content by a screen-space delta (y down).</summary>
    private void Shift(Vector2 screenDelta)
    {
        if (Content == null || screenDelta == Vector2.Zero)
        {
            return;
        }

        // AnchoredPosition grows upwards, hence the flipped y. Nothing is reported here, so
        // callers call Report once their shifts are complete.
        Content.AnchoredPosition += new Vector2(screenDelta.X, -screenDelta.Y);
    }

    private void Sample()
    {
        if (Tree == null || Content == null)
        {
            return;
        }

        var c = ContentRect();
        _samples ??= [];
        _samples.Add((Tree.Clock.Now, new Vector2(c.X, c.Y)));
        // Keeps a long drag from growing the list without limit: the 65th sample drops the oldest
        // 32, and the newest 33 stay for measuring speed.
        if (_samples.Count > 64)
        {
            _samples.RemoveRange(0, 32);
        }
    }

    /// <summary>
    /// Average content speed over the last stretch of the drag, in units per second. Since it
    /// samples the content and not the pointer, elastic resistance lowers it.
    /// </summary>
    private Vector2 MeasuredVelocity()
    {
        if (_samples == null || _samples.Count < 2 || Tree == null)
        {
            return Vector2.Zero;
        }

        var now = Tree.Clock.Now;
        var last = _samples[^1];
        // No movement was sampled shortly before release, so the pointer was resting and the
        // content should not glide.
        if (now - last.Time > VelocityWindow)
        {
            return Vector2.Zero;
        }

        var first = last;
        // Walks back to the first sample at least the window older than the last, or to the
        // oldest. With y = -20 at 1.04 s, -60 at 1.12 s and -100 at 1.16 s, it stops at 1.04 s and
        // gives -80 / 0.12, about -667.
        for (var i = _samples.Count - 2; i >= 0; i--)
        {
            first = _samples[i];
            if (last.Time - first.Time >= VelocityWindow)
            {
                break;
            }
        }

        var dt = (float)(last.Time - first.Time);
        // Samples may share one clock time, which would otherwise divide by zero.
        return dt <= 0 ? Vector2.Zero : (last.Pos - first.Pos) / dt;
    }

    private void Report()
    {
        var p = new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // The normalized values are clamped, so pulling further past an end changes nothing here:
        // no event is raised and the bar's stay time is not renewed.
        if (p != _lastReported)
        {
            _barShownAt = Tree?.Clock.Now ?? _barShownAt;
            // Stored before the event is raised, so a listener that scrolls again compares against
            // the position it was just told.
            _lastReported = p;
            ScrollChanged.Invoke(p);
        }
    }
}
