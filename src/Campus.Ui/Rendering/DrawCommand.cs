using System.Numerics;
using Campus.Ui.Geometry;
using Campus.Ui.Text;

namespace Campus.Ui.Rendering;

/// <summary>
/// One primitive of a frame, in reference units (y down). Colours already include group opacity.
/// <see cref="Transform"/> is the rotation of the emitting node and its ancestors (identity mostly).
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Thousands are written per frame into a reused list; plain fields keep them cheap to fill and copy.")]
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

    /// <summary>
    /// Image: the picture and the region of it in pixels (y down from the top row). A null texture
    /// is a plain quad of <see cref="Color"/> (a colour bar being filled).
    /// </summary>
    public UiTexture? Texture;
    public UiRect Source;

    /// <summary>
    /// Image: draw only part of the picture. Horizontal shows the FillAmount share of the width from
    /// <see cref="FillOrigin"/> (3 = left, 1 = right); Vertical the share of the height (0 = bottom, 2 = top);
    /// Radial360 a pie sweep of FillAmount × 360° starting at the middle of side FillOrigin (0 bottom,
    /// 1 right, 2 top, 3 left), clockwise when <see cref="FillClockwise"/>. The source region is cut in
    /// the same proportion, so the picture is revealed, not squeezed.
    /// </summary>
    public UiFillMethod Fill;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;

    /// <summary>Image with Fill None: corner radius to round the picture (an avatar circle).</summary>
    public float ImageRadius;

    /// <summary>
    /// Text: one run on one line in one style. Rect.X/Y is the top-left of the run's glyph box — the
    /// position raylib's DrawTextEx takes — with Rect.Height = FontSize and Rect.Width the measured
    /// width; glyphs advance as <see cref="StbTextMeasurer"/> measures them (no kerning, its Spacing).
    /// </summary>
    public string? Text;
    public float FontSize;
    public UiFontStyle Style;
}
