using System.Numerics;
using Campus.Ui.Geometry;
using Campus.Ui.Text;

namespace Campus.Ui.Rendering;

/// <summary>
/// One primitive of a frame, in reference units (y down). Colours already include group opacity.
/// <see cref="Transform"/> is the rotation of the emitting node and its ancestors (identity mostly).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public UiRect Rect;
    public UiColor Color;
    public Matrix3x2 Transform;

    /// <summary>Rect: corner radius; 0 for a sharp rectangle.</summary>
    public float Radius;

    /// <summary>Rect: an outline of this width instead of a fill, when above 0.</summary>
    public float BorderWidth;

    /// <summary>Image: the picture and the region of it in pixels.</summary>
    public UiTexture? Texture;
    public UiRect Source;
    public UiFillMethod Fill;
    public float FillAmount;

    /// <summary>Image with Fill None: corner radius to round the picture (an avatar circle).</summary>
    public float ImageRadius;

    /// <summary>Text: one run on one line; Rect.X/Y is the top-left of the run's line box.</summary>
    public string? Text;
    public float FontSize;
    public UiFontStyle Style;
}
