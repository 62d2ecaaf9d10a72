using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Input;

namespace Campus.App.Helpers;

/// <summary>
/// Reports quick swipes in four directions from the raw pointer and touches of every frame, and
/// stays deaf for <see cref="timeHold"/> seconds after each one (and after it first starts), so one
/// gesture cannot count twice. Positions are in screen pixels with y growing upwards, so the
/// threshold is the same length of drag whatever the window's size; the two axes are tested
/// independently. <see cref="Area"/>, when set, limits it to
/// gestures that begin on that node.
/// </summary>
public sealed class SwipeDetector : UiComponent
{
    public float swipeThreshold = 60f;
    public float timeThreshold = 0.5f;
    public float timeHold = 1.2f;

    [NoClone]
    private float _timeHoldBuffer;

    public UiEvent OnSwipeLeft { get; private set; } = new();

    public UiEvent OnSwipeRight { get; private set; } = new();

    public UiEvent OnSwipeUp { get; private set; } = new();

    public UiEvent OnSwipeDown { get; private set; } = new();

    public Vector2 fingerDown;
    public DateTime fingerDownTime;
    public Vector2 fingerUp;
    public DateTime fingerUpTime;

    /// <summary>Only presses inside this node's rectangle start a gesture; none means the whole screen.</summary>
    public UiNode? Area { get; set; }

    [NoClone]
    private bool _pressOutside;

    protected override void Start() => _timeHoldBuffer = timeHold;

    protected override void Update(float deltaTime)
    {
        if (timeHold > 0)
        {
            timeHold -= deltaTime;
            return;
        }

        var input = Tree!.FrameInput;

        // The mouse is pointer 0 and comes first, as the platform reports it; touches follow in order.
        for (var pass = 0; pass < 2; pass++)
        {
            foreach (var e in input)
            {
                if ((e.PointerId == 0) != (pass == 0))
                {
                    continue;
                }

                if (e.Kind == UiInputKind.PointerDown)
                {
                    _pressOutside = Area is { } area && !area.ScreenRect.Contains(e.Position);
                    if (!_pressOutside)
                    {
                        fingerDown = ToScreen(e.Position);
                        fingerUp = fingerDown;
                        fingerDownTime = Now();
                    }
                }
                else if (e.Kind == UiInputKind.PointerUp && !_pressOutside)
                {
                    fingerDown = ToScreen(e.Position);
                    fingerUpTime = Now();
                    CheckSwipe();
                }
            }
        }
    }

    private void CheckSwipe()
    {
        if ((fingerUpTime - fingerDownTime).TotalSeconds > timeThreshold)
        {
            return;
        }

        var dx = fingerDown.X - fingerUp.X;
        if (MathF.Abs(dx) > swipeThreshold)
        {
            (dx > 0 ? OnSwipeRight : OnSwipeLeft).Invoke();
            timeHold = _timeHoldBuffer;
        }

        var dy = fingerDown.Y - fingerUp.Y;
        if (MathF.Abs(dy) > swipeThreshold)
        {
            (dy > 0 ? OnSwipeUp : OnSwipeDown).Invoke();
            timeHold = _timeHoldBuffer;
        }

        fingerUp = fingerDown;
    }

    // The toolkit measures in layout units from the top; swipes are told in screen pixels, y upwards.
    private Vector2 ToScreen(Vector2 p) => new Vector2(p.X, Tree!.ReferenceSize.Y - p.Y) * Tree.PixelsPerUnit;

    // The tree's clock, so a host that moves time (tests, headless flows) moves the gestures too.
    private DateTime Now() => DateTime.UnixEpoch.AddSeconds(Tree!.Clock.Now);
}
