namespace Campus.Ui.Text;

/// <summary>
/// Font metrics in reference units. The window draws glyphs with exactly these advances, so text laid
/// out headless is laid out the same in the window.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of a single line of text (no line breaks) at a font size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, UiFontStyle style);

    /// <summary>Distance from one line's top to the next line's top.</summary>
    float LineHeight(float fontSize);

    /// <summary>
    /// The face's em as a fraction of the font size (which spans ascent to descent, as the window's
    /// fonts are sized): desktop type sizes are ems, so legibility is judged by this.
    /// </summary>
    float EmFraction(UiFontStyle style);

    /// <summary>Whether the font has a glyph for the code point (else it would fall back to '?').</summary>
    bool HasGlyph(int codePoint, UiFontStyle style);
}
