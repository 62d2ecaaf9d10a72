/*
 * Checks TextLayout.Build on words and texts far longer than a line, for correct breaks and for
 * cost. The first test measures with StbTextMeasurer and compares each line's width and end with
 * the grapheme boundaries .NET reports. The second swaps in CountingMeasurer, which totals the
 * characters measured, so a slow algorithm shows up without any timing.
 */
using System.Globalization;
using Campus.Ui.Tests.Core;
using Campus.Ui.Text;

namespace Campus.Ui.Tests.Text;

public sealed class LongTextLayoutTests
{
    private static readonly StbTextMeasurer M = new();

    /// <summary>
    /// Font size 30 is used throughout, and the height is unlimited, so only width, wrapping and
    /// the ellipsis shape the result.
    /// </summary>
    private static TextLayout Lay(string text, float width, ITextMeasurer measurer, bool wrap = true, bool ellipsis = false) =>
        TextLayout.Build(new TextLayoutKey(text, false, 30f, UiFontStyle.Regular, width, float.PositiveInfinity, wrap, ellipsis,
            UiTextAlign.Left, UiVerticalAlign.Top, 1f), measurer);

    /// <summary>
    /// Several words consist of graphemes longer than one char: two for a letter with a combining
    /// accent, two for a surrogate pair and four for a flag, which is a pair of such pairs.
    /// </summary>
    public static TheoryData<string, string> LongWords => new()
    {
        { "ascii", string.Concat(Enumerable.Repeat("abcdefghij", 40)) },
        { "accents", string.Concat(Enumerable.Repeat("e\u0301a\u0308", 100)) },
        { "surrogates", string.Concat(Enumerable.Repeat("\U0001D49C\U0001D4B7", 100)) },
        { "flags", string.Concat(Enumerable.Repeat("\U0001F1FA\U0001F1E6", 100)) },
        { "cyrillic", string.Concat(Enumerable.Repeat("Й", 300)) + "ї" },
    };

    [Theory]
    [MemberData(nameof(LongWords))]
    public void A_word_wider_than_the_line_breaks_inside_itself_between_graphemes(string name, string word)
    {
        // Wide enough for about twelve letters, so Lesson fits on a line but none of the words do.
        var width = M.MeasureWidth("abcdefghijkl", 30, UiFontStyle.Regular);
        var layout = Lay("Lesson " + word, width, M);

        var lines = layout.VisibleText.Split('\n');
        Assert.True(lines.Length > 3, $"{name}: {lines.Length} lines");
        // The long word starts on a line of its own instead of filling up the first, and the space
        // at the break is dropped.
        Assert.Equal("Lesson", lines[0]);
        // Joining the remaining lines must give back the word, so breaking may neither lose a
        // character nor add a hyphen.
        Assert.Equal(word, string.Concat(lines[1..]));
        // ParseCombiningCharacters lists where each grapheme starts. The word's length is added
        // because the last line ends there: two accented letters give 0, 2 and 4.
        var boundaries = StringInfo.ParseCombiningCharacters(word).Append(word.Length).ToHashSet();
        var at = 0;
        foreach (var line in lines[1..])
        {
            // The small allowance absorbs rounding in float widths.
            Assert.True(M.MeasureWidth(line, 30, UiFontStyle.Regular) <= width + 0.01f, $"{name}: \"{line}\" is wider than the line");
            at += line.Length;
            Assert.True(boundaries.Contains(at), $"{name}: a line ends inside a grapheme at {at}");
        }
    }

    public static TheoryData<string, string, bool, bool> LongTexts
    {
        get
        {
            const int n = 20_000;
            var word = new string('m', n);
            // 20,000 / 7 is 2,857 repeats, which makes 19,999 characters.
            var spaced = string.Concat(Enumerable.Repeat("lesson ", n / 7));
            return new()
            {
                { "one word, wrapped", word, true, false },
                { "spaced words, wrapped", spaced, true, false },
                { "one word, one line cut with an ellipsis", word, false, true },
                { "one word, wrapped, ellipsis", word, true, true },
            };
        }
    }

    // Measuring a character costs the same however it is grouped, so the characters handed to the
    // measurer count the work: a bounded number per character, not one line's worth per line.
    [Theory]
    [MemberData(nameof(LongTexts))]
    public void Laying_out_a_long_text_measures_each_character_a_bounded_number_of_times(string name, string text, bool wrap, bool ellipsis)
    {
        var counting = new CountingMeasurer();
        var layout = Lay(text, 300, counting, wrap, ellipsis);

        Assert.True(layout.LineCount >= 1);
        // For 20,000 characters the limit is 120,000. Measuring the whole remainder again for each
        // line would pass it quickly: 100 lines would already cost about a million.
        Assert.True(counting.Characters <= 6L * text.Length, $"{name}: {counting.Characters:N0} characters measured for {text.Length:N0}");
    }

    /// <summary>
    /// Passes widths and heights through from FixedMeasurer, so counting does not alter the layout.
    /// Only MeasureWidth adds to the total.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly FixedMeasurer _inner = new();

        public long Characters { get; private set; }

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, UiFontStyle style)
        {
            Characters += text.Length;
            return _inner.MeasureWidth(text, fontSize, style);
        }

        public float LineHeight(float fontSize) => _inner.LineHeight(fontSize);

        public float EmFraction(UiFontStyle style) => _inner.EmFraction(style);

        public bool HasGlyph(int codePoint, UiFontStyle style) => true;
    }
}
