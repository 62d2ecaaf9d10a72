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
}
