using Campus.Ui.Core;
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;

namespace Campus.Ui.Tests.Core;

/// <summary>Fills its rectangle, to see what a frame would draw.</summary>
public sealed class Painter : UiComponent
{
    public UiColor Color = UiColor.White;

    protected internal override void Draw(DrawContext context) => context.FillRect(context.Rect, Color);
}
