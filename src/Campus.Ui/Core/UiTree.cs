using System.Numerics;
using Campus.Ui.Accessibility;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.Ui.Core;

/// <summary>
/// A loaded UI: the node tree built by a builder (the layout loader), the task scheduler, layout,
/// input dispatch and the draw list. Hosts (window or headless) call <see cref="Frame"/> once per frame.
/// </summary>
public sealed class UiTree
{
    private const int MaxLayoutPasses = 4;
    private readonly Func<UiTree, UiNode> _builder;
    private readonly UiEventSystem _events;
    private readonly Action<Exception, UiComponent> _report;
    private readonly UiLayoutPass _layout;
    private readonly UiDrawPass _draw;
    private readonly DrawContext _drawContext;
    private bool _layoutDirty = true;

    // A change that names no node (the zoom, a reload, a caller outside the toolkit): the next pass places every node.
    private bool _layoutEverything = true;
    private bool _reloadRequested;
    private float _pixelsPerUnit = 1;
    private UiColorScheme _colorScheme;
    private float _zoom = 1;
    private Vector2 _windowSize;

    public UiTree(UiServices services, Func<UiTree, UiNode> builder, Vector2? referenceSize = null)
    {
        Services = services;
        _builder = builder;
        PortraitSize = referenceSize ?? new Vector2(1080, 1920);
        DesignSize = PortraitSize;
        Scheduler = new UiScheduler(this);
        _events = new UiEventSystem(this);
        Focus = new FocusManager(this);
        Accessibility = new AccessibilityPublisher(this);
        DrawList = new DrawList();
        _report = ReportError;
        _layout = new UiLayoutPass(_report);
        _drawContext = new DrawContext(DrawList, services.Text);
        _draw = new UiDrawPass(_drawContext, _report);
        Root = new UiNode("root");
    }

    public UiServices Services { get; }

    public IUiClock Clock => Services.Clock;

    public ITextMeasurer Text => Services.Text;

    /// <summary>The portrait design's size in units, the canvas of every layout's portrait placement.</summary>
    public Vector2 PortraitSize { get; }

    /// <summary>The layout's size in units at a zoom of 1: the portrait design, or the wide canvas the window's shape gives.</summary>
    public Vector2 DesignSize { get; private set; }

    /// <summary>The arrangement the window's shape calls for now; see <see cref="LayoutShapeRule"/>.</summary>
    public LayoutShape Shape { get; private set; }

    /// <summary>
    /// The window's drawing surface in pixels, as the host last saw it. Setting it chooses the shape and
    /// the canvas; crossing the breakpoint only moves nodes, it never rebuilds the tree.
    /// </summary>
    public Vector2 WindowSize
    {
        get => _windowSize;
        set
        {
            if (value == _windowSize)
            {
                return;
            }

            _windowSize = value;
            FollowWindow();
        }
    }

    /// <summary>Raised after <see cref="Shape"/> changed, before the next layout pass.</summary>
    public event Action<UiTree>? ShapeChanged;

    /// <summary>Whether the layout loaded has a wide arrangement (some node says where it stands wide); one without stays portrait in any window.</summary>
    public bool HasWideLayout { get; private set; }

    private void FollowWindow()
    {
        var shape = HasWideLayout ? LayoutShapeRule.Next(Shape, _windowSize) : LayoutShape.Portrait;
        var design = LayoutShapeRule.DesignSize(shape, PortraitSize, _windowSize);
        if (design != DesignSize)
        {
            DesignSize = design;
            _layoutDirty = true;
        }

        if (shape != Shape)
        {
            Shape = shape;
            _layoutDirty = true;
            ShapeChanged?.Invoke(this);
        }
    }

    /// <summary>
    /// The layout's size in units now: the design size over the zoom, so a larger zoom gives the layout
    /// fewer units to fill the same window with, and it reflows into them at the larger size.
    /// </summary>
    public Vector2 ReferenceSize => DesignSize / _zoom;

    /// <summary>The zoom steps, from 80 % to 200 %.</summary>
    public static IReadOnlyList<float> ZoomSteps { get; } = [0.8f, 0.9f, 1f, 1.1f, 1.25f, 1.5f, 1.75f, 2f];

    /// <summary>How large the whole UI is drawn, 1 as designed; kept within the steps' range.</summary>
    public float Zoom
    {
        get => _zoom;
        set
        {
            var z = float.IsFinite(value) ? Math.Clamp(value, ZoomSteps[0], ZoomSteps[^1]) : 1;
            if (z == _zoom)
            {
                return;
            }

            _zoom = z;
            _layoutDirty = true;
            _layoutEverything = true;
            ZoomChanged?.Invoke(this);
        }
    }

    /// <summary>Raised after <see cref="Zoom"/> changed.</summary>
    public event Action<UiTree>? ZoomChanged;

    /// <summary>The next step up (1) or down (-1) from the zoom now, or back to 1 (0).</summary>
    public void StepZoom(int direction)
    {
        if (direction == 0)
        {
            Zoom = 1;
            return;
        }

        var next = direction > 0 ? ZoomSteps.FirstOrDefault(s => s > _zoom + 0.001f, ZoomSteps[^1]) : ZoomSteps.LastOrDefault(s => s < _zoom - 0.001f, ZoomSteps[0]);
        Zoom = next;
    }

    /// <summary>The theme's colours of the layout loaded now.</summary>
    public UiPalette Palette { get; private set; } = UiPalette.Empty;

    /// <summary>
    /// The scheme the theme's colours are shown in. Switching it changes what every colour property
    /// reads and so the next frame's drawing; no node, component or task is touched.
    /// </summary>
    public UiColorScheme ColorScheme
    {
        get => _colorScheme;
        set
        {
            if (_colorScheme == value)
            {
                return;
            }

            _colorScheme = value;
            ColorSchemeChanged?.Invoke(this);
        }
    }

    /// <summary>Raised after <see cref="ColorScheme"/> changed.</summary>
    public event Action<UiTree>? ColorSchemeChanged;

    /// <summary>A theme colour in the scheme shown; a colour of no slot as it is.</summary>
    public UiColor Resolve(UiColor color) => Palette.Resolve(color, _colorScheme);

    /// <summary>
    /// Screen pixels one layout unit covers as the host last drew the tree (the window transform's scale
    /// over the content scale). Gestures measured in pixels of the screen use it; a host without a
    /// window keeps 1.
    /// </summary>
    public float PixelsPerUnit
    {
        get => _pixelsPerUnit;
        set => _pixelsPerUnit = value > 0 && float.IsFinite(value) ? value : 1;
    }

    public UiNode Root { get; private set; }

    public UiScheduler Scheduler { get; }

    public DrawList DrawList { get; }

    public UiEventSystem Events => _events;

    public FocusManager Focus { get; }

    /// <summary>The screen reader's view of this tree, built only once a client asks.</summary>
    public AccessibilityPublisher Accessibility { get; }

    /// <summary>True once the tree is built and started; activation hooks run only then.</summary>
    public bool IsLive { get; private set; }

    public long FrameNumber { get; private set; }

    /// <summary>How many times the whole UI was built (1 after the first load).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after every load and reload, with the new root.</summary>
    public event Action<UiTree>? Loaded;

    public bool ReloadPending => _reloadRequested;

    /// <summary>Whether the window has the keyboard focus, as its host last said; true without a window.</summary>
    public bool IsWindowFocused { get; private set; } = true;

    /// <summary>Raised when the window gets the focus back after losing it.</summary>
    public event Action<UiTree>? WindowFocusGained;

    /// <summary>The host tells the tree whether its window has the focus; the change from false to true raises <see cref="WindowFocusGained"/>.</summary>
    public void SetWindowFocused(bool focused)
    {
        var gained = focused && !IsWindowFocused;
        IsWindowFocused = focused;
        if (gained)
        {
            WindowFocusGained?.Invoke(this);
        }
    }

    public bool LayoutDirty => _layoutDirty;

    /// <summary>How many layout passes have run: a change means something was added, removed or moved.</summary>
    internal long LayoutRuns { get; private set; }

    /// <summary>Builds the tree and starts every component of the shown nodes in depth-first order.</summary>
    public void Load()
    {
        Scheduler.StopEverything();
        if (IsLive)
        {
            IsLive = false;
            _events.Reset();
            Root.Destroy();
        }

        Focus.Reset();
        var root = _builder(this);
        Root = root;
        Palette = root.Palette ?? UiPalette.Empty;
        HasWideLayout = root.Find<UiWide>() != null;
        FollowWindow();
        root.MakeRootOf(this);
        LoadCount++;
        IsLive = true;
        _layoutDirty = true;
        _layoutEverything = true;
        LayoutNow();
        if (root.ActiveSelf)
        {
            root.Activate();
        }

        Loaded?.Invoke(this);
    }

    /// <summary>Destroys the whole UI and every task, and builds it again, at the start of the next frame.</summary>
    public void RequestReload() => _reloadRequested = true;

    /// <summary>Something that affects layout changed, somewhere: the next pass places every node.</summary>
    public void InvalidateLayout()
    {
        _layoutDirty = true;
        _layoutEverything = true;
        LayoutVersion++;
    }

    /// <summary>
    /// Something of <paramref name="node"/> that affects layout changed: the next pass places it, its
    /// subtree and its ancestors again; subtrees beside them that nothing changed in keep their
    /// rectangles, as a pass over them would give them the same again.
    /// </summary>
    internal void InvalidateLayout(UiNode node)
    {
        // Up to the root every time: a mark that stopped at a node already pending (a hidden one,
        // which no pass visits) would leave the path above it clean.
        for (var n = node; n != null; n = n.Parent)
        {
            n.LayoutPending = true;
        }

        _layoutDirty = true;
        LayoutVersion++;
    }

    /// <summary>Moves on at every change that affects layout and at every layout pass: what was worked out for an older version may be stale.</summary>
    public long LayoutVersion { get; private set; }

    /// <summary>The input of the frame being run, for components that watch raw pointers and keys in their update.</summary>
    public IReadOnlyList<UiInputEvent> FrameInput { get; private set; } = [];

    /// <summary>One frame: a pending reload, input, updates, tasks, then layout.</summary>
    public void Frame(float deltaTime, IReadOnlyList<UiInputEvent>? input = null)
    {
        FrameNumber++;
        FrameInput = input ?? [];
        if (_reloadRequested)
        {
            _reloadRequested = false;
            Load();
        }

        if (_layoutDirty)
        {
            LayoutNow();
        }

        Accessibility.BeforeFrame();
        if (input != null)
        {
            foreach (var e in input)
            {
                if (ZoomGesture(e))
                {
                    continue;
                }

                _events.Dispatch(e);
                if (_reloadRequested)
                {
                    break;
                }
            }
        }

        UiUpdatePass.Run(Root, deltaTime, _report);
        Scheduler.Tick();
        if (_layoutDirty)
        {
            LayoutNow();
        }

        Focus.AfterFrame();
        Accessibility.AfterFrame();
    }

    /// <summary>Ctrl with plus, minus or 0, or with the wheel, zooms the whole UI; nothing else sees it.</summary>
    private bool ZoomGesture(in UiInputEvent e)
    {
        if ((e.Modifiers & UiModifiers.Control) == 0 || (e.Modifiers & UiModifiers.Alt) != 0)
        {
            return false;
        }

        var direction = e switch
        {
            { Kind: UiInputKind.Key, Key: UiKey.Plus } => 1,
            { Kind: UiInputKind.Key, Key: UiKey.Minus } => -1,
            { Kind: UiInputKind.Key, Key: UiKey.Zero } => 0,
            { Kind: UiInputKind.Wheel, WheelDelta: > 0 } => 1,
            { Kind: UiInputKind.Wheel, WheelDelta: < 0 } => -1,
            _ => 2,
        };
        if (direction == 2)
        {
            return false;
        }

        StepZoom(direction);
        return true;
    }

    /// <summary>Computes every shown node's screen rectangle now.</summary>
    public void LayoutNow()
    {
        // A hook may move things again (a fitter under a stack); a few passes settle it, never forever.
        for (var pass = 0; pass < MaxLayoutPasses && _layoutDirty; pass++)
        {
            LayoutRuns++;
            _layoutDirty = false;
            LayoutVersion++;
            var everything = _layoutEverything;
            _layoutEverything = false;
            _layout.Run(Root, ReferenceSize, everything);
        }

        _layoutDirty = false;
    }

    /// <summary>Fills <see cref="DrawList"/> with the visible nodes' primitives, in drawing order.</summary>
    public DrawList BuildDrawList()
    {
        if (_layoutDirty)
        {
            LayoutNow();
        }

        _draw.Run(Root, new UiRect(0, 0, ReferenceSize.X, ReferenceSize.Y));
        Focus.Draw(_drawContext);
        return DrawList;
    }

    /// <summary>How many subtrees the last <see cref="BuildDrawList"/> left out as wholly outside their clip.</summary>
    public int CulledSubtrees => _draw.Culled;

    /// <summary>The topmost shown node under a point that takes pointer hits, or none.</summary>
    public UiNode? HitTest(Vector2 point)
    {
        if (_layoutDirty)
        {
            LayoutNow();
        }

        return UiHitTester.Hit(Root, point);
    }

    internal void OnNodeDeactivated(UiNode node) => _events.OnNodeDeactivated(node);

    /// <summary>Runs a hook; an error that escapes it is logged and the frame goes on.</summary>
    internal void Guard(Action action, UiComponent? source)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ReportError(ex, source);
        }
    }

    public void ReportError(Exception ex, UiComponent? source)
    {
        var where = source == null ? "" : $" in {source.GetType().Name} on '{source.Node?.Name}'";
        Services.ErrorLog($"Unhandled {ex.GetType().Name}{where}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
    }
}
