using System.Numerics;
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
    private bool _reloadRequested;
    private float _pixelsPerUnit = 1;
    private UiColorScheme _colorScheme;

    public UiTree(UiServices services, Func<UiTree, UiNode> builder, Vector2? referenceSize = null)
    {
        Services = services;
        _builder = builder;
        ReferenceSize = referenceSize ?? new Vector2(1080, 1920);
        Scheduler = new UiScheduler(this);
        _events = new UiEventSystem(this);
        Focus = new FocusManager(this);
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

    public Vector2 ReferenceSize { get; }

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

    /// <summary>True once the tree is built and started; activation hooks run only then.</summary>
    public bool IsLive { get; private set; }

    public long FrameNumber { get; private set; }

    /// <summary>How many times the whole UI was built (1 after the first load).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after every load and reload, with the new root.</summary>
    public event Action<UiTree>? Loaded;

    public bool ReloadPending => _reloadRequested;

    public bool LayoutDirty => _layoutDirty;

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
        root.MakeRootOf(this);
        LoadCount++;
        IsLive = true;
        _layoutDirty = true;
        LayoutNow();
        if (root.ActiveSelf)
        {
            root.Activate();
        }

        Loaded?.Invoke(this);
    }

    /// <summary>Destroys the whole UI and every task, and builds it again, at the start of the next frame.</summary>
    public void RequestReload() => _reloadRequested = true;

    public void InvalidateLayout() => _layoutDirty = true;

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

        if (input != null)
        {
            foreach (var e in input)
            {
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
    }

    /// <summary>Computes every shown node's screen rectangle now.</summary>
    public void LayoutNow()
    {
        // A hook may move things again (a fitter under a stack); a few passes settle it, never forever.
        for (var pass = 0; pass < MaxLayoutPasses && _layoutDirty; pass++)
        {
            _layoutDirty = false;
            _layout.Run(Root, ReferenceSize);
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
