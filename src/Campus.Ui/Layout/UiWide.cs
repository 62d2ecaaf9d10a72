using System.Globalization;
using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Markup;

namespace Campus.Ui.Layout;

/// <summary>
/// Where its node stands in the wide layout: the node's own attributes are its portrait place, these
/// members (read as the node attributes of the same name) its wide one. Crossing the breakpoint swaps
/// the two; nothing else about the node changes, so whatever code shows, hides, fills or scrolls stays
/// as it was.
/// </summary>
public sealed class UiWide : UiComponent
{
    private bool _share;

    [NoClone]
    private UiPlace.Rect _portrait;

    [NoClone]
    private bool _captured;

    [NoClone]
    private bool _hidByShape;

    [NoClone]
    private UiStackDirection? _portraitDirection;

    [NoClone]
    private Vector4 _portraitPadding;

    [NoClone]
    private bool _portraitPreferred;

    [NoClone]
    private (float Size, bool Wrap) _portraitLabel;

    [NoClone]
    private float _childWidth = float.NaN;

    [NoClone]
    private bool _row;

    [NoClone]
    private bool _narrowPortrait;

    private float _below;

    /// <summary>An anchor preset, as the node attribute <c>anchor</c>.</summary>
    public string? Anchor { get; set; }

    public Vector2? AnchorMin { get; set; }

    public Vector2? AnchorMax { get; set; }

    public Vector2? Pivot { get; set; }

    public Vector2? Size { get; set; }

    public Vector2? Pos { get; set; }

    /// <summary>Insets on the stretched axes: one, two (left-right, top-bottom) or four (left, top, right, bottom) numbers.</summary>
    public string? Margin { get; set; }

    /// <summary>The direction of the node's stack in the wide layout.</summary>
    public UiStackDirection? StackDirection { get; set; }

    /// <summary>The padding of the node's stack in the wide layout: one, two or four numbers as <see cref="Margin"/>.</summary>
    public string? Padding { get; set; }

    /// <summary>Whether the node's stack sizes its children from their content in the wide layout (off for a row of shared widths).</summary>
    public bool? StackPreferredSize { get; set; }

    /// <summary>The size of the node's label in the wide layout, where a narrow column holds it.</summary>
    public float? FontSize { get; set; }

    /// <summary>Whether the node's label wraps in the wide layout.</summary>
    public bool? Wrap { get; set; }

    /// <summary>
    /// Wide, the children of the node's row share its width equally (a strip of day toggles over as many
    /// columns); portrait, they get back the width they had.
    /// </summary>
    public bool Share { get => _share; set => SetLayout(ref _share, value); }

    /// <summary>
    /// The parent's width, in layout units, under which the wide place also holds in the portrait layout:
    /// a part of a card made for a narrow day column, in a phone's card that a large zoom made as narrow.
    /// </summary>
    public float Below { get => _below; set => SetLayout(ref _below, value); }

    /// <summary>Hidden while wide; only for a node no code shows or hides (a phone-only control).</summary>
    public bool Hide { get; set; }

    /// <summary>Shown only while wide; only for a node no code shows or hides (a hint that fills a pane of its own).</summary>
    public bool WideOnly { get; set; }

    protected internal override void Start()
    {
        if (Tree is not { } tree)
        {
            return;
        }

        tree.ShapeChanged += OnShapeChanged;
        Apply(tree.Shape);
    }

    protected internal override void OnDestroy()
    {
        if (Tree is { } tree)
        {
            tree.ShapeChanged -= OnShapeChanged;
        }
    }

    private void OnShapeChanged(UiTree tree) => Apply(tree.Shape);

    private void Apply(LayoutShape shape)
    {
        var node = Node;
        _row = false;
        _narrowPortrait = false;
        if (shape == LayoutShape.Wide)
        {
            WideLook(node);
            Show(node, !Hide);
        }
        else
        {
            Show(node, !WideOnly);
            PortraitLook(node);
        }
    }

    private void WideLook(UiNode node)
    {
        if (!_captured)
        {
            _portrait = UiPlace.Rect.Of(node);
            _portraitDirection = node.GetComponent<UiStack>()?.Direction;
            if (node.GetComponent<UiStack>() is { } st)
            {
                _portraitPadding = new Vector4(st.PaddingLeft, st.PaddingTop, st.PaddingRight, st.PaddingBottom);
                _portraitPreferred = st.UsePreferredSize;
            }

            if (node.GetComponent<UiLabel>() is { } lb)
            {
                _portraitLabel = (lb.FontSize, lb.Wrap);
            }

            _captured = true;
        }

        PlaceWide(node);
        if (node.GetComponent<UiStack>() is { } stack)
        {
            stack.Direction = StackDirection ?? stack.Direction;
            stack.UsePreferredSize = StackPreferredSize ?? stack.UsePreferredSize;
            if (ParseInsets(Padding) is { } p)
            {
                SetPadding(stack, p);
            }
        }

        if (node.GetComponent<UiLabel>() is { } label)
        {
            label.FontSize = FontSize ?? label.FontSize;
            label.Wrap = Wrap ?? label.Wrap;
        }
    }

    private void PortraitLook(UiNode node)
    {
        if (!_captured)
        {
            return;
        }

        if (Moves || node.GetComponent<UiWideRow>() is { Moves: true })
        {
            _portrait.ApplyTo(node);
        }

        if (node.GetComponent<UiStack>() is { } stack)
        {
            stack.Direction = _portraitDirection ?? stack.Direction;
            stack.UsePreferredSize = _portraitPreferred;
            SetPadding(stack, _portraitPadding);
        }

        if (node.GetComponent<UiLabel>() is { } label && (FontSize != null || Wrap != null || node.GetComponent<UiWideRow>() is { FontSize: not null }))
        {
            (label.FontSize, label.Wrap) = _portraitLabel;
        }

        if (Share && !float.IsNaN(_childWidth))
        {
            foreach (var child in node.Children)
            {
                child.SizeDelta = new Vector2(_childWidth, child.SizeDelta.Y);
            }
        }
    }

    /// <summary>
    /// Portrait, a node with <see cref="Below"/> takes its wide place while its parent is narrower than
    /// that (a large zoom on a narrow window makes a phone's card as narrow as a day column) and its own
    /// place again when not. The parent is placed before its children, so its width is this pass's.
    /// </summary>
    private void FollowNarrowPortrait()
    {
        var node = Node;
        var narrow = Below > 0 && node.Parent is { } parent && parent.ScreenRect.Width < Below;
        if (narrow == _narrowPortrait)
        {
            return;
        }

        _narrowPortrait = narrow;
        if (narrow)
        {
            WideLook(node);
        }
        else
        {
            PortraitLook(node);
        }
    }

    protected internal override void OnLayout()
    {
        if (Tree?.Shape != LayoutShape.Wide)
        {
            FollowNarrowPortrait();
            return;
        }

        FollowRow();
        if (!Share || Node.GetComponent<UiStack>() is not { } stack)
        {
            return;
        }

        var count = 0;
        foreach (var child in Node.Children)
        {
            count += child.ActiveSelf ? 1 : 0;
        }

        if (count == 0)
        {
            return;
        }

        // Sizes set here are read by the stack on the next pass of the same layout.
        var share = (Node.Width - stack.PaddingLeft - stack.PaddingRight - (stack.Spacing * (count - 1))) / count;
        foreach (var child in Node.Children)
        {
            if (child.SizeDelta.X != share)
            {
                if (float.IsNaN(_childWidth))
                {
                    _childWidth = child.SizeDelta.X;
                }

                child.SizeDelta = new Vector2(share, child.SizeDelta.Y);
            }
        }
    }

    /// <summary>
    /// Wide, a node with a row place takes it while its parent is roomy enough and its wide place again
    /// when not. The parent is placed before its children, so its width is this pass's.
    /// </summary>
    private void FollowRow()
    {
        var node = Node;
        if (!_captured || node.GetComponent<UiWideRow>() is not { } row)
        {
            return;
        }

        var holds = row.Holds(node);
        if (holds == _row)
        {
            return;
        }

        _row = holds;
        var label = node.GetComponent<UiLabel>();
        if (holds)
        {
            _portrait.ApplyTo(node);
            if (row.Moves)
            {
                UiPlace.Apply(node, row.Anchor, null, null, null, row.Size, row.Pos, row.Margin);
            }

            if (label != null && (FontSize != null || Wrap != null || row.FontSize != null))
            {
                (label.FontSize, label.Wrap) = (row.FontSize ?? _portraitLabel.Size, _portraitLabel.Wrap);
            }
        }
        else
        {
            _portrait.ApplyTo(node);
            PlaceWide(node);
            if (label != null && (FontSize != null || Wrap != null || row.FontSize != null))
            {
                label.FontSize = FontSize ?? _portraitLabel.Size;
                label.Wrap = Wrap ?? _portraitLabel.Wrap;
            }
        }
    }

    private static void SetPadding(UiStack stack, Vector4 p)
    {
        stack.PaddingLeft = p.X;
        stack.PaddingTop = p.Y;
        stack.PaddingRight = p.Z;
        stack.PaddingBottom = p.W;
    }

    /// <summary>Hides a node the shape does not want, and shows again only one this hid.</summary>
    private void Show(UiNode node, bool wanted)
    {
        if (!wanted && node.ActiveSelf)
        {
            _hidByShape = true;
            node.SetActive(false);
        }
        else if (wanted && _hidByShape)
        {
            _hidByShape = false;
            node.SetActive(true);
        }
    }

    /// <summary>Whether a wide place is given at all: a node that only changes its stack or label keeps its rectangle (a scrolled list its scroll).</summary>
    private bool Moves => Anchor != null || AnchorMin != null || AnchorMax != null || Pivot != null || Size != null || Pos != null || Margin != null;

    private void PlaceWide(UiNode node)
    {
        if (Moves)
        {
            UiPlace.Apply(node, Anchor, AnchorMin, AnchorMax, Pivot, Size, Pos, Margin);
        }
    }

    private static Vector4? ParseInsets(string? text) => UiPlace.ParseInsets(text);
}
