using System.Numerics;
using Campus.Ui.Geometry;
using Campus.Ui.Layout;

namespace Campus.Ui.Core;

/// <summary>
/// An element of the UI tree: a name, a parent, ordered children, components and a layout rectangle.
/// The rectangle follows the anchor model: anchors (fractions of the parent), a pivot, and the
/// position of the pivot and the size relative to the anchors. Rectangle maths here is y-up
/// (anchor 0,0 is the parent's lower-left corner); screen rectangles are y-down.
/// </summary>
public sealed class UiNode
{
    private readonly List<UiNode> _children = [];
    private readonly List<UiComponent> _components = [];
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private float _rotation;
    private float _alpha = 1f;

    public UiNode(string name = "node")
    {
        Name = name;
    }

    public string Name { get; set; }

    private static int s_lastInstanceId;

    /// <summary>A number that tells this node apart from every other node made in this process.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref s_lastInstanceId);

    public UiNode? Parent { get; private set; }

    public IReadOnlyList<UiNode> Children => _children;

    public IReadOnlyList<UiComponent> Components => _components;

    /// <summary>The tree this node belongs to, once it hangs under a tree's root.</summary>
    public UiTree? Tree { get; private set; }

    /// <summary>Where the layout file declared this node, for error messages.</summary>
    public string? SourceLocation { get; set; }

    public bool ActiveSelf { get; private set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>Shown itself and all its ancestors shown, inside a tree.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
            {
                if (!n.ActiveSelf)
                {
                    return false;
                }
            }

            return Tree != null;
        }
    }

    // Whether a component in the shown part of this subtree may have per-frame work: 0 not known, 1 yes, 2 no.
    // A node is known only when all its children are, so forgetting walks up until it meets one not known.
    private byte _updates;

    /// <summary>Whether the update pass has anything to run in this subtree; a list of cards made of boxes,
    /// labels and pictures has not, and is not walked every frame.</summary>
    internal bool SubtreeMayUpdate
    {
        get
        {
            if (_updates == 0)
            {
                var any = false;
                foreach (var c in _components)
                {
                    any |= c.MayWorkPerFrame && !c.IsDestroyed;
                }

                foreach (var child in _children)
                {
                    // Every child is asked, so that each ends up known.
                    any |= child.SubtreeMayUpdate && child.ActiveSelf;
                }

                _updates = any ? (byte)1 : (byte)2;
            }

            return _updates == 1;
        }
    }

    /// <summary>Something under this node changed that the update pass must see: components, children, shown state.</summary>
    internal void ForgetUpdates()
    {
        for (var n = this; n != null && n._updates != 0; n = n.Parent)
        {
            n._updates = 0;
        }
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    // ---- layout rectangle -------------------------------------------------------------------

    public Vector2 AnchorMin { get => _anchorMin; set => SetLayout(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => SetLayout(ref _anchorMax, value); }

    public Vector2 Pivot { get => _pivot; set => SetLayout(ref _pivot, value); }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => SetLayout(ref _anchoredPosition, value); }

    /// <summary>Size minus the size the anchors span.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => SetLayout(ref _sizeDelta, value); }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offsetMax = OffsetMax;
            var size = offsetMax - value;
            SizeDelta = size;
            AnchoredPosition = value + (size * _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offsetMin = OffsetMin;
            var size = value - offsetMin;
            SizeDelta = size;
            AnchoredPosition = offsetMin + (size * _pivot);
        }
    }

    /// <summary>Turn in the screen plane around the pivot, degrees, counter-clockwise.</summary>
    public float Rotation { get => _rotation; set => SetLayout(ref _rotation, value); }

    /// <summary>Group opacity: multiplies the opacity of everything this node and its subtree draw.</summary>
    public float Alpha
    {
        get => _alpha;
        set => SetLayout(ref _alpha, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Size of the parent's rectangle (the reference resolution for the root).</summary>
    public Vector2 ParentSize => Parent?.Size ?? Tree?.ReferenceSize ?? new Vector2(1080, 1920);

    /// <summary>The rectangle's size, computed from the anchors and the parent's size on every call.</summary>
    public Vector2 Size => (ParentSize * (_anchorMax - _anchorMin)) + _sizeDelta;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in its own space, y-up, relative to the pivot.</summary>
    public (Vector2 Position, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (-_pivot * size, size);
        }
    }

    /// <summary>Resize along one axis keeping the anchors, around the pivot.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize;
        var d = _sizeDelta;
        if (axis == 0)
        {
            d.X = size - (parent.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            d.Y = size - (parent.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = d;
    }

    /// <summary>The theme's colours of the layout this node is the root of (set by the loader).</summary>
    internal Rendering.UiPalette? Palette { get; set; }

    /// <summary>Screen rectangle in reference units, valid after the last layout pass.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Rotation transform of this node and its ancestors, applied after <see cref="ScreenRect"/>.</summary>
    public Matrix3x2 ScreenTransform { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The area where this node may receive input: the intersection of the ancestors' clips.</summary>
    public UiRect ClipRect { get; internal set; } = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);

    /// <summary>
    /// The screen box of this node and every shown node under it, turned as drawn, valid after the
    /// last layout pass: a subtree whose box misses its clip draws nothing.
    /// </summary>
    public UiRect SubtreeBounds { get; internal set; } = new(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);

    /// <summary>Opacity including every ancestor's group opacity, valid after the last layout pass.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>
    /// Something in this subtree changed since the layout pass last placed it (a node never placed
    /// counts as changed): the pass places it again, where an unchanged subtree keeps its rectangles.
    /// </summary>
    internal bool LayoutPending { get; set; } = true;

    /// <summary>Per child, what the last layout pass gave it, in child order (see <see cref="ChildCull"/>).</summary>
    internal ChildCull[]? ChildCulls { get; set; }

    private void SetLayout<T>(ref T field, T value) => LayoutProperty.Set(ref field, value, this);

    // ---- activation -------------------------------------------------------------------------

    /// <summary>Shows or hides the node. Components of nodes that become active start (once) before this returns.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed)
        {
            return;
        }

        var was = ActiveInHierarchy;
        ActiveSelf = value;
        Parent?.ForgetUpdates();
        Tree?.InvalidateLayout(this);
        var now = ActiveInHierarchy;
        if (was == now || Tree is not { IsLive: true })
        {
            return;
        }

        if (now)
        {
            Activate();
        }
        else
        {
            Deactivate();
        }
    }

    internal void Activate()
    {
        foreach (var c in _components.ToArray())
        {
            if (!ActiveInHierarchy)
            {
                return;
            }

            c.RunActivation();
        }

        foreach (var child in _children.ToArray())
        {
            if (!ActiveInHierarchy)
            {
                return;
            }

            if (child.Parent == this && child.ActiveSelf)
            {
                child.Activate();
            }
        }
    }

    internal void Deactivate()
    {
        foreach (var child in _children.ToArray())
        {
            if (child.ActiveSelf)
            {
                child.Deactivate();
            }
        }

        foreach (var c in _components.ToArray())
        {
            c.RunDeactivation();
        }

        Tree?.OnNodeDeactivated(this);
    }

    // ---- hierarchy --------------------------------------------------------------------------

    /// <summary>Adds a child as the last one, or at <paramref name="index"/>.</summary>
    public void AddChild(UiNode child, int index = -1)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child == this || child.IsAncestorOf(this))
        {
            throw new InvalidOperationException($"'{child.Name}' cannot become a child of its own descendant '{Name}'");
        }

        var wasActive = child.ActiveInHierarchy;
        if (wasActive && child.Tree is { IsLive: true } && !(child.ActiveSelf && ActiveInHierarchy))
        {
            // Leaving the shown part of the tree: hooks and the focus see it in its old place.
            child.Deactivate();
        }

        if (child.Parent is { } old)
        {
            old._children.Remove(child);
            old.ForgetUpdates();
            Tree?.InvalidateLayout(old);
        }

        child.Parent = this;
        ForgetUpdates();
        if (index < 0 || index > _children.Count)
        {
            _children.Add(child);
        }
        else
        {
            _children.Insert(index, child);
        }

        child.AttachTo(Tree);
        Tree?.InvalidateLayout(child);
        if (Tree is { IsLive: true } && !wasActive && child.ActiveInHierarchy)
        {
            child.Activate();
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        Parent._children.Remove(this);
        Parent.ForgetUpdates();
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Tree?.InvalidateLayout(Parent);
    }

    public bool IsAncestorOf(UiNode node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (n == this)
            {
                return true;
            }
        }

        return false;
    }

    internal void AttachTo(UiTree? tree)
    {
        if (Tree == tree)
        {
            return;
        }

        Tree = tree;
        foreach (var c in _children)
        {
            c.AttachTo(tree);
        }
    }

    internal void MakeRootOf(UiTree tree) => AttachTo(tree);

    /// <summary>Removes the node and its subtree for good; its components stop and their tasks die.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (ActiveInHierarchy && Tree is { IsLive: true })
        {
            Deactivate();
        }

        var tree = Tree;
        var parent = Parent;
        parent?._children.Remove(this);
        parent?.ForgetUpdates();
        Parent = null;
        DestroyRecursive();
        if (parent != null)
        {
            tree?.InvalidateLayout(parent);
        }
        else
        {
            tree?.InvalidateLayout();
        }
    }

    /// <summary>
    /// Destroys every node given, as <see cref="Destroy"/> does one by one, but sweeps each parent's
    /// children once: clearing a list of thousands of clones stays linear in their number.
    /// </summary>
    public static void DestroyAll(IReadOnlyList<UiNode> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        var parents = new HashSet<UiNode>();
        UiTree? tree = null;
        foreach (var node in nodes)
        {
            if (node.IsDestroyed)
            {
                continue;
            }

            if (node.ActiveInHierarchy && node.Tree is { IsLive: true })
            {
                node.Deactivate();
            }

            tree ??= node.Tree;
            if (node.Parent is { } parent)
            {
                parents.Add(parent);
            }

            node.DestroyRecursive();
        }

        foreach (var parent in parents)
        {
            parent._children.RemoveAll(c => c.IsDestroyed);
            parent.ForgetUpdates();
            tree?.InvalidateLayout(parent);
        }

        foreach (var node in nodes)
        {
            node.Parent = null;
        }

        if (parents.Count == 0)
        {
            tree?.InvalidateLayout();
        }
    }

    private void DestroyRecursive()
    {
        IsDestroyed = true;
        foreach (var c in _components.ToArray())
        {
            c.RunDestroy();
        }

        foreach (var child in _children.ToArray())
        {
            child.DestroyRecursive();
        }

        Tree = null;
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>()
        where T : UiComponent, new() => (T)AddComponent(new T());

    public UiComponent AddComponent(UiComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Node != null)
        {
            throw new InvalidOperationException("a component belongs to one node");
        }

        component.Node = this;
        _components.Add(component);
        ForgetUpdates();
        component.OnAttached();
        Tree?.InvalidateLayout(this);
        if (Tree is { IsLive: true } && ActiveInHierarchy)
        {
            component.RunActivation();
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public UiComponent? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>First component of a kind on this node or its descendants, depth-first, this node first, hidden ones included.</summary>
    public T? Find<T>()
        where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.Find<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of a kind in the subtree, depth-first, hidden ones included.</summary>
    public List<T> FindAll<T>(List<T>? into = null)
        where T : class
    {
        into ??= [];
        foreach (var c in _components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.FindAll(into);
        }

        return into;
    }

    /// <summary>The first node of the subtree with this name, depth-first, this node first.</summary>
    public UiNode? FindNode(string name)
    {
        if (Name == name)
        {
            return this;
        }

        foreach (var child in _children)
        {
            var found = child.FindNode(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every node of the subtree, depth-first, this node first.</summary>
    public IEnumerable<UiNode> DescendantsAndSelf()
    {
        yield return this;
        foreach (var child in _children.ToArray())
        {
            foreach (var n in child.DescendantsAndSelf())
            {
                yield return n;
            }
        }
    }

    // ---- cloning ----------------------------------------------------------------------------

    /// <summary>
    /// Copies this node's subtree with every component's configuration under <paramref name="parent"/>
    /// as its last child. References that point inside the subtree are remapped to the copies. The
    /// copies are fresh: their components start when the copy first becomes active.
    /// </summary>
    public UiNode Clone(UiNode? parent)
    {
        var map = new CloneMap();
        var copy = CopyStructure(map);
        foreach (var (original, clone) in map.Components)
        {
            clone.FinishClone(original, map);
        }

        parent?.AddChild(copy);
        return copy;
    }

    private UiNode CopyStructure(CloneMap map)
    {
        var copy = new UiNode(Name)
        {
            ActiveSelf = ActiveSelf,
            SourceLocation = SourceLocation,
            _anchorMin = _anchorMin,
            _anchorMax = _anchorMax,
            _pivot = _pivot,
            _anchoredPosition = _anchoredPosition,
            _sizeDelta = _sizeDelta,
            _rotation = _rotation,
            _alpha = _alpha,
        };
        map.Add(this, copy);
        foreach (var c in _components)
        {
            var cc = c.ShallowCopy();
            cc.Node = copy;
            copy._components.Add(cc);
            map.Add(c, cc);
        }

        foreach (var child in _children)
        {
            var childCopy = child.CopyStructure(map);
            childCopy.Parent = copy;
            copy._children.Add(childCopy);
        }

        return copy;
    }

    public override string ToString() => Name;
}
