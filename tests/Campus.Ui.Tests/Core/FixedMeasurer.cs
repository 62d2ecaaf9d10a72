using Campus.Ui.Text;

namespace Campus.Ui.Tests.Core;

/// <summary>Every character half the font size wide: simple sums for layout tests.</summary>
public sealed class FixedMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, UiFontStyle style) => text.Length * fontSize / 2;

    public float LineHeight(float fontSize) => fontSize;

    public float EmFraction(UiFontStyle style) => 1;

    public bool HasGlyph(int codePoint, UiFontStyle style) => true;
}
