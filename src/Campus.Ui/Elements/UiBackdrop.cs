using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Layout;
using Campus.Ui.Rendering;

namespace Campus.Ui.Elements;

/// <summary>
/// Fills the whole window behind its node while the layout is wide: the dimmed window under a panel
/// that stands centred there, or the brand colour around a centred card. Portrait, the panel already
/// covers the screen and this neither draws nor takes presses.
/// </summary>
public sealed class UiBackdrop : UiComponent
{
    public UiColor Color { get; set; } = new(0, 0, 0, 110);

    /// <summary>Wide, the corners of the centred card are rounded by this much, cut out of whatever the card draws.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Wide, a press beside the panel lands on the dimmed window and goes no further, as on the full-screen panel.</summary>
    public override bool TakesWholeWindow => Tree?.Shape == LayoutShape.Wide;

    public override bool RaycastTarget => Tree?.Shape == LayoutShape.Wide;

    protected internal override void Draw(DrawContext context)
    {
        if (Tree is { Shape: LayoutShape.Wide } tree)
        {
            var size = tree.ReferenceSize;
            context.FillRect(new UiRect(0, 0, size.X, size.Y), tree.Resolve(Color));
        }
    }

    protected internal override void DrawAfterChildren(DrawContext context)
    {
        if (CornerRadius <= 0 || Tree is not { Shape: LayoutShape.Wide } tree)
        {
            return;
        }

        // The card's pages draw square to its edges; a band of the backdrop's colour whose inner edge is
        // the card rounded by the radius covers their corners, whatever page or sheet is showing.
        var r = CornerRadius;
        var card = context.Rect;
        var band = new UiRect(card.X - r, card.Y - r, card.Width + (2 * r), card.Height + (2 * r));
        context.StrokeRect(band, tree.Resolve(Color), r, 2 * r);
    }
}
