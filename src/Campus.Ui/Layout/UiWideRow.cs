using System.Numerics;
using Campus.Ui.Core;

namespace Campus.Ui.Layout;

/// <summary>
/// Where its node stands in the wide layout while its parent is at least <see cref="Above"/> layout units
/// wide: a card made for a narrow day column, shown in a roomy one, lays its parts out as a row there.
/// These members, read as the node attributes of the same names, replace the node's own (portrait)
/// attributes, as <see cref="UiWide"/>'s do; without any, the node keeps its portrait place. The node's
/// <see cref="UiWide"/> swaps the places, so it needs one.
/// </summary>
public sealed class UiWideRow : UiComponent
{
    private float _above;

    /// <summary>The parent's width, in layout units, from which the row place holds.</summary>
    public float Above { get => _above; set => SetLayout(ref _above, value); }

    /// <summary>An anchor preset, as the node attribute <c>anchor</c>.</summary>
    public string? Anchor { get; set; }

    public Vector2? Size { get; set; }

    public Vector2? Pos { get; set; }

    /// <summary>Insets on the stretched axes: one, two or four numbers, as the node attribute <c>margin</c>.</summary>
    public string? Margin { get; set; }

    /// <summary>The size of the node's label in the row place; its portrait size otherwise.</summary>
    public float? FontSize { get; set; }

    internal bool Moves => Anchor != null || Size != null || Pos != null || Margin != null;

    internal bool Holds(UiNode node) => node.Parent is { } parent && Above > 0 && parent.ScreenRect.Width >= Above;
}
