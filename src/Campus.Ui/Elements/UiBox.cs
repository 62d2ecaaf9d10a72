using Campus.Ui.Geometry;
using Campus.Ui.Rendering;

namespace Campus.Ui.Elements;

/// <summary>A filled rectangle with rounded corners and an optional outline: backgrounds, cards, pills.</summary>
public sealed class UiBox : UiGraphic
{
    private UiColor _outlineColor = UiColor.Transparent;
    public float CornerRadius { get; set; }

    public UiColor OutlineColor
    {
        get => Themed(_outlineColor);
        set => _outlineColor = value;
    }

    /// <summary>Outline width in reference units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Whether the inside is filled (an outline-only box when false).</summary>
    public bool Filled { get; set; } = true;

    protected internal override void Draw(DrawContext context)
    {
        var radius = Math.Min(CornerRadius, Math.Min(context.Rect.Width, context.Rect.Height) / 2);
        var color = DrawColor;
        if (Filled && color.A > 0)
        {
            context.FillRect(context.Rect, color, radius);
        }

        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            context.StrokeRect(context.Rect, InState(OutlineColor), OutlineWidth, radius);
        }
    }
}
