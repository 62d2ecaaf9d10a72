/*
 * Feeds press and release events to a SwipeDetector and compares the directions it raises, in
 * order, with the expected list. DetectorTree hosts the detector in a small UiTree and moves a
 * manual clock together with the frames, so durations are simulated and not waited for. Tests call
 * Quiet first, unless the opening quiet time is itself what they check, because a new detector
 * ignores gestures until its timeHold has passed.
 */
using System.Numerics;
using Campus.App.Helpers;
using Campus.Ui.Core;
using Campus.Ui.Input;
using Campus.Ui.Rendering;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.App.Tests.Helpers;

public sealed class SwipeDetectorTests
{
    private static readonly StbTextMeasurer Text = new();

    // Toolkit positions: reference units with y down, as the window reports them.
    public static TheoryData<float, float, double, string[]> Gestures => new()
    {
        { 100, 0, 0.3, ["Right"] },
        { -100, 0, 0.3, ["Left"] },
        { 0, -100, 0.3, ["Up"] },
        { 0, 100, 0.3, ["Down"] },
        { 100, -100, 0.3, ["Right", "Up"] },
        { -70, 90, 0.1, ["Left", "Down"] },
        { 100, 0, 0.6, [] },
        { 100, 0, 0.5, ["Right"] },
        { 60, 0, 0.2, [] },
        { 61, 0, 0.2, ["Right"] },
        { 0, -60, 0.2, [] },
        { 0, -61, 0.2, ["Up"] },
    };

    /// <summary>
    /// At one pixel per unit a drag must cover more than 60 on an axis, so 60 raises nothing and 61
    /// does. It may last 0.5 s but not 0.6 s. The horizontal direction comes before the vertical
    /// one: (100, -100) gives Right, then Up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_quick_enough_long_enough_drag_raises_each_axis_in_turn(float dx, float dy, double seconds, string[] expected)
    {
        var t = new DetectorTree();
        t.Quiet();

        t.Gesture(new Vector2(500, 900), new Vector2(500 + dx, 900 + dy), seconds);

        Assert.Equal(expected, t.Raised);
    }

    // Drags in window pixels at several window sizes: the threshold is 60 pixels of the screen, not of the layout.
    public static TheoryData<int, int, float, float, string[]> WindowDrags => new()
    {
        { 540, 960, 50, 0, [] },
        { 540, 960, 60, 0, [] },
        { 540, 960, 61, 0, ["Right"] },
        { 417, 743, 59, 0, [] },
        { 417, 743, 0, -61, ["Up"] },
        { 270, 480, 40, 0, [] },
        { 270, 480, -61, 0, ["Left"] },
        { 1080, 1920, 60, 0, [] },
        { 1080, 1920, 61, 0, ["Right"] },
        { 1280, 720, 55, 55, [] },
        { 1280, 720, 70, 70, ["Right", "Down"] },
    };

    /// <summary>
    /// Each axis is judged alone: a drag of (55, 55) is about 78 pixels long, yet raises nothing
    /// because neither axis passes 60.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowDrags))]
    public void A_drag_counts_by_the_pixels_it_covers_on_the_screen(int width, int height, float dx, float dy, string[] expected)
    {
        // The drag is given in window pixels but the tree works in reference units. In a 540 by
        // 960 window the scale is 0.5, so 61 pixels arrive as 122 units, and the detector needs
        // PixelsPerUnit to get back to 61.
        var viewport = UiViewport.Fit(new Vector2(1080, 1920), new Vector2(width, height));
        var t = new DetectorTree(pixelsPerUnit: viewport.Scale);
        t.Quiet();

        var from = new Vector2(width / 2f, height * 0.75f);
        t.Gesture(viewport.ToReference(from), viewport.ToReference(from + new Vector2(dx, dy)), 0.2);

        Assert.Equal(expected, t.Raised);
    }

    [Fact]
    public void After_a_swipe_it_stays_deaf_for_its_quiet_time_then_listens_again()
    {
        var t = new DetectorTree();
        t.Quiet();

        t.Gesture(new Vector2(300, 900), new Vector2(400, 900), 0.3);
        t.Gesture(new Vector2(300, 900), new Vector2(400, 900), 0.3);
        // The second swipe falls in the quiet time of the first. Counted from the first release,
        // 0.017 + 0.3 + 0.9 gives about 1.217 s, just past the 1.2 s hold, before the third press
        // begins.
        t.Run(0.9);
        t.Gesture(new Vector2(300, 900), new Vector2(400, 900), 0.3);

        Assert.Equal(["Right", "Right"], t.Raised);
    }

    [Fact]
    public void A_new_detector_ignores_its_first_quiet_time_unless_it_has_none()
    {
        var quiet = new DetectorTree();
        // This gesture ends about 0.32 s after loading, well inside the default hold of 1.2 s.
        quiet.Gesture(new Vector2(300, 900), new Vector2(400, 900), 0.3);
        Assert.Empty(quiet.Raised);

        var eager = new DetectorTree(timeHold: 0);
        eager.Gesture(new Vector2(300, 900), new Vector2(400, 900), 0.3);
        eager.Gesture(new Vector2(400, 900), new Vector2(300, 900), 0.3);
        Assert.Equal(["Right", "Left"], eager.Raised);
    }

    [Theory]
    [InlineData(0.3, 1)]
    [InlineData(0.7, 0)]
    public void One_release_reported_by_mouse_and_touch_in_one_frame_counts_once(double seconds, int events)
    {
        var t = new DetectorTree();
        t.Quiet();

        // Both pointers go down and up at the same places in the same frames. After 0.3 s the pair
        // must count as one swipe, and after 0.7 s as none, since the time limit is exceeded.
        t.Frame(0, UiInputEvent.Down(new Vector2(300, 900)), UiInputEvent.Down(new Vector2(300, 900), 1));
        t.Run(seconds);
        t.Frame(0, UiInputEvent.Up(new Vector2(450, 900)), UiInputEvent.Up(new Vector2(450, 900), 1));

        Assert.Equal(events, t.Raised.Count);
    }

    [Fact]
    public void Only_gestures_begun_on_its_area_count_when_it_has_one()
    {
        var t = new DetectorTree(area: true);
        t.Quiet();

        t.Gesture(new Vector2(500, 1500), new Vector2(600, 1500), 0.2);
        t.Gesture(new Vector2(500, 100), new Vector2(600, 100), 0.2);

        Assert.Equal(["Right"], t.Raised);
    }

    private sealed class DetectorTree
    {
        private readonly ManualClock _clock = new();
        private readonly UiTree _tree;

        public DetectorTree(float timeHold = 1.2f, bool area = false, float pixelsPerUnit = 1)
        {
            _tree = new UiTree(new UiServices { Clock = _clock, Text = Text }, _ =>
            {
                var root = new UiNode("root") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One };
                var node = new UiNode("swipes") { AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(1, 1) };
                root.AddChild(node);
                var detector = node.AddComponent<SwipeDetector>();
                detector.timeHold = timeHold;
                // Without an area a gesture may begin anywhere; with one, the detector's own node,
                // anchored to half of the root's height, is the limit.
                detector.Area = area ? node : null;
                detector.OnSwipeLeft.AddListener(() => Raised.Add("Left"));
                detector.OnSwipeRight.AddListener(() => Raised.Add("Right"));
                detector.OnSwipeUp.AddListener(() => Raised.Add("Up"));
                detector.OnSwipeDown.AddListener(() => Raised.Add("Down"));
                return root;
            });
            // The scale is set before Load, and an empty frame of zero length follows, so the
            // detector has been through one frame at time zero before a test sends input.
            _tree.PixelsPerUnit = pixelsPerUnit;
            _tree.Load();
            Frame(0);
        }

        public List<string> Raised { get; } = [];

        /// <summary>
        /// 1.3 s is just longer than the default timeHold of 1.2 s; a longer default would need a
        /// longer wait here.
        /// </summary>
        public void Quiet() => Run(1.3);

        public void Frame(double seconds, params UiInputEvent[] input)
        {
            // The clock moves before the frame, so input handled in that frame sees the new time.
            // Zero seconds delivers input at the current time.
            _clock.Advance(seconds);
            _tree.Frame((float)seconds, input);
        }

        public void Run(double seconds)
        {
            const double step = 1.0 / 60;
            // Runs in steps of 1/60 s and shortens the last one, so the steps add up to the time
            // asked for. The small limit keeps a rounding remainder from adding one more frame.
            for (var left = seconds; left > 1e-9; left -= step)
            {
                Frame(Math.Min(step, left));
            }
        }

        /// <summary>
        /// The 1/60 s passes before the press is delivered and the release frame takes no time, so
        /// the press lasts the given seconds. The case at the 0.5 s limit depends on this. No move
        /// events are sent.
        /// </summary>
        public void Gesture(Vector2 from, Vector2 to, double seconds)
        {
            Frame(1.0 / 60, UiInputEvent.Down(from));
            Run(seconds);
            Frame(0, UiInputEvent.Up(to));
        }
    }
}
