using Campus.Ui.Geometry;
using Campus.Ui.Rendering;

namespace Campus.Ui.Elements;

/// <summary>
/// A picture (or a plain colour when it has none) in its node's rectangle: tint, region of the
/// texture, aspect kept or stretched, partial fill (progress bars, radial timers), rounded corners
/// (avatars).
/// </summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public UiTexture? Texture { get; set; }

    /// <summary>The region of <see cref="Texture"/> in pixels (y down from the top row); empty means the whole texture.</summary>
    public UiRect Source { get; set; }

    /// <summary>Fit the picture inside the rectangle keeping its proportions instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.None;

    /// <summary>0..1: how much of the picture a fill shows.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: Left (any value but Right) or Right; Vertical: Bottom (any value but Top) or Top; Radial360: Bottom (default), Right, Top or Left.</summary>
    public UiFillOrigin FillOrigin { get; set; } = UiFillOrigin.Bottom;

    /// <summary>Radial360: sweep clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius; half the smaller side makes a circle.</summary>
    public float CornerRadius { get; set; }

    /// <summary>The region actually drawn from the texture.</summary>
    public UiRect SourceRect => Texture == null
        ? default
        : Source.Width > 0 && Source.Height > 0 ? Source : new UiRect(0, 0, Texture.Width, Texture.Height);

    /// <summary>Shows a region of a picture (the whole picture when <paramref name="region"/> is empty), centred in the node.</summary>
    public void SetPicture(UiTexture? texture, UiRect region = default)
    {
        Texture = texture;
        Source = region;
    }

    /// <summary>The rectangle the picture covers, in screen units, for a node rectangle.</summary>
    public UiRect DrawRect(UiRect rect)
    {
        var src = SourceRect;
        if (!PreserveAspect || src.Width <= 0 || src.Height <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return rect;
        }

        var scale = MathF.Min(rect.Width / src.Width, rect.Height / src.Height);
        var w = src.Width * scale;
        var h = src.Height * scale;
        return new UiRect(rect.X + ((rect.Width - w) / 2), rect.Y + ((rect.Height - h) / 2), w, h);
    }

    protected internal override void Draw(DrawContext context)
    {
        var color = context.Fade(DrawColor);
        if (color.A == 0 || (FillMethod != UiFillMethod.None && FillAmount <= 0))
        {
            return;
        }

        var rect = DrawRect(context.Rect);
        var radius = Math.Min(CornerRadius, Math.Min(rect.Width, rect.Height) / 2);
        if (Texture == null && FillMethod == UiFillMethod.None)
        {
            context.List.AddRect(rect, color, radius, context.Transform);
            return;
        }

        context.List.Add(new DrawCommand
        {
            Kind = DrawKind.Image,
            Rect = rect,
            Color = color,
            Transform = context.Transform,
            Texture = Texture,
            Source = SourceRect,
            Fill = FillMethod,
            FillAmount = FillMethod == UiFillMethod.None ? 1f : FillAmount,
            FillOrigin = (int)EffectiveOrigin,
            FillClockwise = FillClockwise,
            ImageRadius = radius,
            Radius = radius,
        });
    }

    private UiFillOrigin EffectiveOrigin => FillMethod switch
    {
        UiFillMethod.Horizontal => FillOrigin == UiFillOrigin.Right ? UiFillOrigin.Right : UiFillOrigin.Left,
        UiFillMethod.Vertical => FillOrigin == UiFillOrigin.Top ? UiFillOrigin.Top : UiFillOrigin.Bottom,
        _ => FillOrigin,
    };
}
