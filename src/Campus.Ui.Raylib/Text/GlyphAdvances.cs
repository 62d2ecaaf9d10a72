using Campus.Ui.Text;

namespace Campus.Ui.Raylib.Text;

/// <summary>
/// Where each glyph of a run goes, in reference units, taken from the same measurer the layout used,
/// so a run drawn in the window is exactly as wide as the layout measured it.
/// </summary>
internal sealed class GlyphAdvances
{
    private readonly ITextMeasurer _measurer;
    private readonly StbTextMeasurer? _stb;
    private readonly Dictionary<(int CodePoint, UiFontStyle Style), float> _perUnit = [];
    private readonly float _spacing;

    public GlyphAdvances(ITextMeasurer measurer)
    {
        _measurer = measurer;
        _stb = measurer as StbTextMeasurer;
        _spacing = _stb?.Spacing ?? 0;
    }

    /// <summary>Extra distance between glyphs, reference units.</summary>
    public float Spacing => _spacing;

    /// <summary>Advance of one glyph at a font size, without spacing.</summary>
    public float Advance(int codePoint, float fontSize, UiFontStyle style)
    {
        if (_stb != null)
        {
            return _stb.GlyphWidth(codePoint, fontSize, style);
        }

        // Any other measurer: its width of the lone glyph, assumed proportional to the size.
        if (!_perUnit.TryGetValue((codePoint, style), out var unit))
        {
            Span<char> buffer = stackalloc char[2];
            var length = new System.Text.Rune(codePoint).EncodeToUtf16(buffer);
            unit = _measurer.MeasureWidth(buffer[..length], 1000f, style) / 1000f;
            _perUnit[(codePoint, style)] = unit;
        }

        return unit * fontSize;
    }
}
