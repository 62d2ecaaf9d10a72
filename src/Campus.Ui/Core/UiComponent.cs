using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Campus.Ui.Geometry;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;
using Campus.Ui.Tasks;

namespace Campus.Ui.Core;

/// <summary>
/// Behaviour attached to a node. <see cref="Start"/> runs once, when the node first becomes active
/// (at load in depth-first tree order, later for nodes shown later); <see cref="OnEnable"/> and
/// <see cref="OnDisable"/> run at every activation change; <see cref="Update"/> every frame while active.
/// Public fields and settable properties are the configuration a layout file can set.
/// </summary>
// What the layout loader, the cloner and the flows reach by name, kept on every component class
// (generic ones over value types included) in a trimmed native build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicFields
    | DynamicallyAccessedMemberTypes.NonPublicFields | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.PublicMethods)]
public abstract class UiComponent
{
    private bool _started;
    private bool _enabledCalled;
    private bool _destroyed;
    private bool _noFrameWork;

    public UiNode Node { get; internal set; } = null!;

    public UiTree? Tree => Node?.Tree;

    /// <summary>A colour as the scheme shown now paints it: theme colours follow the scheme, others stay.</summary>
    protected UiColor Themed(UiColor color) => color.Slot == 0 || Node?.Tree is not { } tree ? color : tree.Resolve(color);

    public bool IsStarted => _started;

    public bool IsDestroyed => _destroyed;

    public bool IsActive => !_destroyed && Node != null && Node.ActiveInHierarchy;

    /// <summary>
    /// Whether a pointer over this component's rectangle can hit it. Settable where the kind allows it
    /// (graphics: a background that blocks clicks or lets them through); elsewhere setting it does nothing.
    /// </summary>
    public virtual bool RaycastTarget
    {
        get => false;
        set { }
    }

    /// <summary>
    /// Whether this component takes presses anywhere in the window that nothing above it takes, not only
    /// in its node's rectangle: the dimmed window around a panel that must be closed before the rest is used.
    /// </summary>
    public virtual bool TakesWholeWindow => false;

    /// <summary>Whether this component clips its node's children to the node's rectangle.</summary>
    public virtual bool ClipsChildren => false;

    /// <summary>Stores a setting that affects layout; see <see cref="LayoutProperty.Set"/>.</summary>
    protected bool SetLayout<T>(ref T field, T value) => LayoutProperty.Set(ref field, value, Node);

    /// <summary>Something this component's layout hook reads changed: the next pass places this node's subtree again.</summary>
    protected void InvalidateOwnLayout()
    {
        if (Node is { Tree: { } tree } node)
        {
            tree.InvalidateLayout(node);
        }
    }

    /// <summary>Runs once when added to a node, before any activation; for defaults that need the node.</summary>
    protected internal virtual void OnAttached()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Per-frame work. Overrides do not call this one: it marks the kind as having none, so that the
    /// update pass stops visiting subtrees made only of such components.</summary>
    protected internal virtual void Update(float deltaTime)
    {
        if (!_noFrameWork)
        {
            _noFrameWork = true;
            Node?.ForgetUpdates();
        }
    }

    /// <summary>
    /// False once this component showed that its kind does nothing per frame; a started component that
    /// still says true after a frame overrides <see cref="Update"/> and keeps its subtree in the update pass.
    /// </summary>
    public bool MayWorkPerFrame => !_noFrameWork;

    /// <summary>Runs during the layout pass before children are placed: stacks and fitters set sizes here.</summary>
    protected internal virtual void OnLayout()
    {
    }

    /// <summary>Emits what this component draws, below the node's children.</summary>
    protected internal virtual void Draw(DrawContext context)
    {
    }

    /// <summary>Emits what goes after the children (end of a clip, an overlay).</summary>
    protected internal virtual void DrawAfterChildren(DrawContext context)
    {
    }

    /// <summary>Called on the copy after cloning, once every reference has been remapped.</summary>
    protected virtual void OnCloned(UiComponent original, CloneMap map)
    {
    }

    /// <summary>
    /// Starts a resumable task owned by this component. Its first step runs at once, inside this call;
    /// the tree resumes it once per frame after its wait is over. It dies with the component.
    /// </summary>
    public UiTask StartTask(IEnumerator routine)
    {
        var tree = Tree ?? throw new InvalidOperationException($"'{Node?.Name}' is not in a loaded UI; it cannot run tasks");
        return tree.Scheduler.Start(this, routine);
    }

    public void StopAllTasks() => Tree?.Scheduler.StopAll(this);

    internal void RunActivation()
    {
        if (_destroyed)
        {
            return;
        }

        if (!_enabledCalled)
        {
            _enabledCalled = true;
            Tree?.Guard(OnEnable, this);
        }

        // An enable hook that hid or destroyed the node leaves the start for the next activation.
        if (!_started && IsActive)
        {
            _started = true;
            Tree?.Guard(Start, this);
        }
    }

    internal void RunDeactivation()
    {
        if (_enabledCalled && !_destroyed)
        {
            _enabledCalled = false;
            Tree?.Guard(OnDisable, this);
        }
    }

    internal void RunDestroy()
    {
        if (_destroyed)
        {
            return;
        }

        var tree = Tree;
        tree?.Scheduler.StopAll(this);
        _destroyed = true;
        if (tree != null)
        {
            tree.Guard(OnDestroy, this);
        }
        else
        {
            OnDestroy();
        }
    }

    internal UiComponent ShallowCopy()
    {
        var copy = (UiComponent)MemberwiseClone();
        copy._started = false;
        copy._enabledCalled = false;
        copy._destroyed = false;
        copy.Node = null!;
        return copy;
    }

    internal void FinishClone(UiComponent original, CloneMap map)
    {
        ComponentCloner.FixUp(this, map);
        OnCloned(original, map);
    }

    public override string ToString() => $"{GetType().Name} on {Node?.Name}";
}
