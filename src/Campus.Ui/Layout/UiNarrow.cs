using System.Numerics;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Markup;

namespace Campus.Ui.Layout;

/// <summary>
/// Where its node stands while its parent is narrower than <see cref="Below"/> layout units (a large
/// zoom, or a narrow column): these members, read as the node attributes of the same names, replace
/// the node's own attributes there, and the node's own place comes back once the parent is wide
/// enough again. Nothing else about the node changes, so code that shows, hides or fills it is as before.
/// </summary>
public sealed class UiNarrow : UiComponent
{
    [NoClone]
    private UiPlace.Rect _own;

    [NoClone]
    private float _ownFontSize;

    [NoClone]
    private bool _captured;

    [NoClone]
    private bool _narrow;

    private float _below;

    /// <summary>The parent's width, in layout units, under which the narrow place holds.</summary>
    public float Below { get => _below; set => SetLayout(ref _below, value); }

    /// <summary>An anchor preset, as the node attribute <c>anchor</c>.</summary>
    public string? Anchor { get; set; }

    public Vector2? Size { get; set; }

    public Vector2? Pos { get; set; }

    /// <summary>Insets on the stretched axes: one, two or four numbers, as the node attribute <c>margin</c>.</summary>
    public string? Margin { get; set; }

    /// <summary>The size of the node's label in the narrow place.</summary>
    public float? FontSize { get; set; }

    /// <summary>Whether the narrow place holds now.</summary>
    public bool IsNarrow => _narrow;

    protected internal override void OnLayout()
    {
        // The parent is placed before its children, so its width is this pass's.
        if (Node.Parent is not { } parent)
        {
            return;
        }

        var narrow = parent.ScreenRect.Width < Below;
        if (narrow == _narrow)
        {
            return;
        }

        _narrow = narrow;
        var label = Node.GetComponent<UiLabel>();
        if (narrow)
        {
            if (!_captured)
            {
                _own = UiPlace.Rect.Of(Node);
                _ownFontSize = label?.FontSize ?? 0;
                _captured = true;
            }

            if (Anchor != null || Size != null || Pos != null || Margin != null)
            {
                UiPlace.Apply(Node, Anchor, null, null, null, Size, Pos, Margin);
            }

            if (label != null && FontSize is { } size)
            {
                label.FontSize = size;
            }
        }
        else
        {
            _own.ApplyTo(Node);
            if (label != null && FontSize != null)
            {
                label.FontSize = _ownFontSize;
            }
        }
    }
}
