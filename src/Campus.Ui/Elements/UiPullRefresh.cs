using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;

namespace Campus.Ui.Elements;

/// <summary>
/// Pull-to-refresh on a scroll view: releasing the content pulled down by at least
/// <see cref="Threshold"/> starts a refresh — <see cref="Refresh"/> is raised (a layout names its action
/// as for any event: <c>Refresh="node/Component.Method"</c>) — and the content is held open
/// with a spinner turning until <see cref="EndRefresh"/>. The spinner is <see cref="Spinner"/>, a node
/// this turns, or, without one, a ring of dots drawn at the top of the viewport.
/// </summary>
public sealed class UiPullRefresh : UiComponent
{
    private UiColor _spinnerColor = new(90, 90, 90);
    [NoClone]
    private bool _refreshing;

    [NoClone]
    private int _seenDragEnds;

    [NoClone]
    private double _lastTime = double.NaN;

    [NoClone]
    private float _angle;

    /// <summary>The scroll view pulled; null takes the one on this node, else the nearest one above or below it.</summary>
    public UiScrollView? ScrollView { get; set; }

    /// <summary>Pull distance in reference units that starts a refresh on release.</summary>
    public float Threshold { get; set; } = 180f;

    /// <summary>Room kept open above the content while refreshing.</summary>
    public float HoldDistance { get; set; } = 140f;

    /// <summary>Optional node shown while pulling or refreshing and turned while refreshing.</summary>
    public UiNode? Spinner { get; set; }

    /// <summary>Degrees a second the spinner turns.</summary>
    public float SpinnerSpeed { get; set; } = 360f;

    public UiColor SpinnerColor
    {
        get => Themed(_spinnerColor);
        set => _spinnerColor = value;
    }

    /// <summary>Radius of the drawn ring of dots, when there is no <see cref="Spinner"/> node.</summary>
    public float SpinnerRadius { get; set; } = 30f;

    /// <summary>Raised when a pull starts a refresh.</summary>
    public UiEvent Refresh { get; private set; } = new();

    /// <summary>How many refreshes a pull has started.</summary>
    public int RefreshCount { get; private set; }

    /// <summary>Refreshing: the spinner turns and the content stays open until this is set false (or <see cref="EndRefresh"/>).</summary>
    public bool IsRefreshing
    {
        get => _refreshing;
        set
        {
            if (_refreshing == value)
            {
                return;
            }

            _refreshing = value;
            var sv = Resolve();
            if (sv != null)
            {
                sv.TopInset = value ? HoldDistance : 0;
            }

            ApplySpinner();
        }
    }

    /// <summary>0..1: how far the current pull is toward the threshold (1 while refreshing).</summary>
    public float Progress
    {
        get
        {
            if (_refreshing)
            {
                return 1;
            }

            var sv = Resolve();
            return sv == null || Threshold <= 0 ? 0 : Math.Clamp(sv.PullDistance / Threshold, 0, 1);
        }
    }

    /// <summary>Whether the spinner shows: while refreshing, or while the content is being pulled down.</summary>
    public bool SpinnerShown
    {
        get
        {
            if (_refreshing)
            {
                return true;
            }

            var sv = Resolve();
            return sv is { IsDragging: true } && sv.PullDistance > 0;
        }
    }

    public float SpinnerAngle => _angle;

    public void EndRefresh() => IsRefreshing = false;

    /// <summary>Starts a refresh as a pull would.</summary>
    public void BeginRefresh()
    {
        if (_refreshing)
        {
            return;
        }

        IsRefreshing = true;
        RefreshCount++;
        Refresh.Invoke();
    }

    protected internal override void Start()
    {
        var sv = Resolve();
        _seenDragEnds = sv?.DragEndCount ?? 0;
        ApplySpinner();
    }

    protected internal override void Update(float deltaTime)
    {
        var now = Tree!.Clock.Now;
        var dt = double.IsNaN(_lastTime) ? 0f : (float)Math.Max(0, now - _lastTime);
        _lastTime = now;
        var sv = Resolve();
        if (sv == null)
        {
            return;
        }

        if (sv.DragEndCount != _seenDragEnds)
        {
            _seenDragEnds = sv.DragEndCount;
            if (!_refreshing && sv.PullDistanceAtRelease >= Threshold)
            {
                BeginRefresh();
            }
        }

        if (_refreshing)
        {
            _angle = (_angle + (SpinnerSpeed * dt)) % 360f;
        }
        else
        {
            _angle = Progress * 270f;
        }

        ApplySpinner();
    }

    protected internal override void DrawAfterChildren(DrawContext context)
    {
        if (Spinner != null || !SpinnerShown)
        {
            return;
        }

        var sv = Resolve();
        if (sv == null)
        {
            return;
        }

        var view = sv.ViewRect;
        var room = _refreshing ? HoldDistance : MathF.Min(sv.PullDistance, HoldDistance);
        var cx = view.X + (view.Width / 2);
        var cy = view.Y + (room / 2);
        const int dots = 8;
        var shown = _refreshing ? dots : Math.Max(1, (int)MathF.Ceiling(Progress * dots));
        var dot = SpinnerRadius * 0.32f;
        for (var i = 0; i < shown; i++)
        {
            var a = ((_angle + (i * 360f / dots)) * MathF.PI / 180f) - (MathF.PI / 2);
            var x = cx + (MathF.Cos(a) * SpinnerRadius);
            var y = cy + (MathF.Sin(a) * SpinnerRadius);
            var alpha = 0.25f + (0.75f * (i + 1) / dots);
            context.FillRect(new UiRect(x - (dot / 2), y - (dot / 2), dot, dot), SpinnerColor.WithAlpha(alpha), dot / 2);
        }
    }

    private void ApplySpinner()
    {
        if (Spinner is not { IsDestroyed: false } s)
        {
            return;
        }

        s.SetActive(SpinnerShown);
        s.Rotation = -_angle;
    }

    private UiScrollView? Resolve()
    {
        if (ScrollView != null || Node == null)
        {
            return ScrollView;
        }

        for (var n = Node; n != null; n = n.Parent)
        {
            var sv = n.GetComponent<UiScrollView>();
            if (sv != null)
            {
                return ScrollView = sv;
            }
        }

        return ScrollView = Node.Find<UiScrollView>();
    }
}
