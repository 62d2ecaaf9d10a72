using System.Numerics;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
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
    private readonly DrawContext _drawContext;
    private bool _layoutDirty = true;
    private bool _reloadRequested;

    public UiTree(UiServices services, Func<UiTree, UiNode> builder, Vector2? referenceSize = null)
    {
        Services = services;
        _builder = builder;
        ReferenceSize = referenceSize ?? new Vector2(1080, 1920);
        Scheduler = new UiScheduler(this);
        _events = new UiEventSystem(this);
        Focus = new FocusManager(this);
        DrawList = new DrawList();
        _drawContext = new DrawContext(DrawList, services.Text);
        Root = new UiNode("root");
    }

    public UiServices Services { get; }

    public IUiClock Clock => Services.Clock;

    public ITextMeasurer Text => Services.Text;

    public Vector2 ReferenceSize { get; }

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

    /// <summary>One frame: a pending reload, input, updates, tasks, then layout.</summary>
    public void Frame(float deltaTime, IReadOnlyList<UiInputEvent>? input = null)
    {
        FrameNumber++;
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

        UpdateNode(Root, deltaTime);
        Scheduler.Tick();
        if (_layoutDirty)
        {
            LayoutNow();
        }

        Focus.AfterFrame();
    }

    private void UpdateNode(UiNode node, float dt)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsStarted && !c.IsDestroyed)
            {
                try
                {
                    c.Update(dt);
                }
                catch (Exception ex)
                {
                    ReportError(ex, c);
                }

                if (node.IsDestroyed || !node.ActiveSelf)
                {
                    return;
                }
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            UpdateNode(child, dt);
            if (i >= children.Count || children[i] != child)
            {
                // The list changed under us (a child destroyed or added); finish on a snapshot.
                foreach (var rest in children.ToArray().Skip(i + 1))
                {
                    UpdateNode(rest, dt);
                }

                return;
            }
        }
    }

    /// <summary>Computes every shown node's screen rectangle now.</summary>
    public void LayoutNow()
    {
        for (var pass = 0; pass < MaxLayoutPasses && _layoutDirty; pass++)
        {
            _layoutDirty = false;
            var screen = new UiRect(0, 0, ReferenceSize.X, ReferenceSize.Y);
            LayoutNode(Root, screen, Matrix3x2.Identity, new UiRect(-1e6f, -1e6f, 2e6f, 2e6f), 1f);
        }

        _layoutDirty = false;
    }

    private void LayoutNode(UiNode node, UiRect parent, Matrix3x2 parentTransform, UiRect clip, float alpha)
    {
        foreach (var c in node.Components)
        {
            if (!c.IsDestroyed)
            {
                try
                {
                    c.OnLayout();
                }
                catch (Exception ex)
                {
                    ReportError(ex, c);
                }
            }
        }

        var ps = new Vector2(parent.Width, parent.Height);
        var ll = (ps * node.AnchorMin) + node.OffsetMin;
        var ur = (ps * node.AnchorMax) + node.OffsetMax;
        var rect = new UiRect(parent.X + ll.X, parent.Y + (ps.Y - ur.Y), ur.X - ll.X, ur.Y - ll.Y);
        node.ScreenRect = rect;
        var transform = parentTransform;
        if (node.Rotation != 0)
        {
            var pivot = new Vector2(rect.X + (node.Pivot.X * rect.Width), rect.Bottom - (node.Pivot.Y * rect.Height));
            transform = Matrix3x2.CreateRotation(-node.Rotation * MathF.PI / 180f, pivot) * parentTransform;
        }

        node.ScreenTransform = transform;
        node.ClipRect = clip;
        var a = alpha * node.Alpha;
        node.EffectiveAlpha = a;
        var childClip = clip;
        foreach (var c in node.Components)
        {
            if (c.ClipsChildren)
            {
                childClip = clip.Intersect(rect);
                break;
            }
        }

        foreach (var child in node.Children)
        {
            if (child.ActiveSelf)
            {
                LayoutNode(child, rect, transform, childClip, a);
            }
        }
    }

    /// <summary>Fills <see cref="DrawList"/> with the shown nodes' primitives, in drawing order.</summary>
    public DrawList BuildDrawList()
    {
        if (_layoutDirty)
        {
            LayoutNow();
        }

        DrawList.Clear();
        _drawContext.Reset();
        DrawNode(Root);
        Focus.Draw(_drawContext);
        return DrawList;
    }

    private void DrawNode(UiNode node)
    {
        if (!node.ActiveSelf || node.EffectiveAlpha <= 0f)
        {
            return;
        }

        _drawContext.Node = node;
        foreach (var c in node.Components)
        {
            try
            {
                c.Draw(_drawContext);
            }
            catch (Exception ex)
            {
                ReportError(ex, c);
            }
        }

        foreach (var child in node.Children)
        {
            DrawNode(child);
        }

        _drawContext.Node = node;
        foreach (var c in node.Components)
        {
            try
            {
                c.DrawAfterChildren(_drawContext);
            }
            catch (Exception ex)
            {
                ReportError(ex, c);
            }
        }
    }

    /// <summary>The topmost shown node under a point that takes pointer hits, or none.</summary>
    public UiNode? HitTest(Vector2 point)
    {
        if (_layoutDirty)
        {
            LayoutNow();
        }

        return HitNode(Root, point);
    }

    private static UiNode? HitNode(UiNode node, Vector2 point)
    {
        if (!node.ActiveSelf)
        {
            return null;
        }

        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitNode(children[i], point);
            if (hit != null)
            {
                return hit;
            }
        }

        if (!node.ClipRect.Contains(point))
        {
            return null;
        }

        var local = point;
        if (!node.ScreenTransform.IsIdentity && Matrix3x2.Invert(node.ScreenTransform, out var inverse))
        {
            local = Vector2.Transform(point, inverse);
        }

        if (!node.ScreenRect.Contains(local))
        {
            return null;
        }

        foreach (var c in node.Components)
        {
            if (c.RaycastTarget && !c.IsDestroyed)
            {
                return node;
            }
        }

        return null;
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
