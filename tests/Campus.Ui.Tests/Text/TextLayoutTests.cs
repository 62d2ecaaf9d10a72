/*
 * Checks how TextLayout.Build wraps, cuts, aligns and positions text, both plain and rich. Each
 * test builds a layout through Lay, then compares its visible text, runs or height with values
 * taken from the same measurer that Build receives. Box sizes are therefore stated as measured
 * widths and line heights rather than as fixed numbers for one font.
 */
using Campus.Ui.Text;

namespace Campus.Ui.Tests.Text;

public sealed class TextLayoutTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test case; this way they
    /// share one measurer.
    /// </summary>
    private static readonly StbTextMeasurer M = new();

    /// <summary>
    /// The infinite default box never forces a wrap or cut, so a test sets just the limits it
    /// probes. Several assertions repeat the default size as a literal 30 and must change along
    /// with it.
    /// </summary>
    private static TextLayout Lay(string text, float width = float.PositiveInfinity, float height = float.PositiveInfinity,
        bool wrap = true, bool ellipsis = false, bool rich = false, UiTextAlign align = UiTextAlign.Left,
        UiVerticalAlign valign = UiVerticalAlign.Top, float spacing = 1f, float size = 30f) =>
        TextLayout.Build(new TextLayoutKey(text, rich, size, UiFontStyle.Regular, width, height, wrap, ellipsis, align, valign, spacing), M);

    private static float W(string s, float size = 30f) => M.MeasureWidth(s, size, UiFontStyle.Regular);

    [Theory]
    [InlineData("one two three", "one two", "one two\nthree")]
    [InlineData("one two three", "one two three", "one two three")]
    [InlineData("one   two", "one", "one\ntwo")]
    [InlineData("a\nb\n\nc", "a", "a\nb\n\nc")]
    [InlineData("Розклад уроків на тиждень", "Розклад уроків", "Розклад уроків\nна тиждень")]
    public void Wraps_at_spaces_to_the_width(string text, string fitsOnFirstLine, string expected)
    {
        // The extra unit absorbs float rounding but leaves no room for another word. Spaces at a
        // break vanish, even three in a row, while an empty line from the source stays.
        var layout = Lay(text, W(fitsOnFirstLine) + 1);
        Assert.Equal(expected, layout.VisibleText);
    }

    [Fact]
    public void A_word_wider_than_the_box_breaks_between_characters()
    {
        var layout = Lay("abcdefghij", W("abcd") + 0.5f);
        Assert.Equal("abcd\nefgh\nij", layout.VisibleText);
    }

    [Fact]
    public void Without_wrap_lines_break_only_at_newlines()
    {
        // The box is narrower than the first line, so wrapping would split it; here the line
        // simply runs past the edge.
        var layout = Lay("one two three\nfour", W("one") + 1, wrap: false);
        Assert.Equal("one two three\nfour", layout.VisibleText);
        Assert.Equal(2, layout.LineCount);
    }

    // Box heights in line heights of the 30-unit font; the text wraps to lines of at most "one two",
    // and "one two…" is too wide, so a cut first line reads "one t…".
    [Theory]
    [InlineData(2.05, UiVerticalAlign.Top, "one two\nthree…")]
    [InlineData(1.2, UiVerticalAlign.Middle, "one t…")]          // the gallery's case: room for one line and a bit
    [InlineData(1.2, UiVerticalAlign.Top, "one t…")]
    [InlineData(0.9, UiVerticalAlign.Middle, "one t…")]          // glyphs fit, the leading spills
    [InlineData(0.8, UiVerticalAlign.Middle, "one t…")]          // 0.96 of the font size: the glyph box may stick out by 5 %
    [InlineData(0.75, UiVerticalAlign.Middle, "")]               // 0.9 of it: not even one line's glyphs fit, nothing is drawn
    [InlineData(0.5, UiVerticalAlign.Middle, "")]
    public void Ellipsis_ends_the_last_line_that_fits_the_height(double lines, UiVerticalAlign valign, string expected)
    {
        var width = W("one two") + 1;
        // LineHeight(30) is 36, so 0.8 lines give 28.8 units, 1.2 short of the glyph size and
        // within the 1.5 allowed. At 0.75 the box is 27 units, 3 short, and no line is kept.
        var height = M.LineHeight(30) * (float)lines;
        var layout = Lay("one two three four five six", width, height, ellipsis: true, valign: valign);
        // Holds for the empty results too: dropping all the text still counts as truncation.
        Assert.True(layout.Truncated);
        Assert.Equal(expected, layout.VisibleText);
        // Assert.All passes on an empty list, so the cases that draw nothing rest on the two
        // assertions above.
        Assert.All(layout.Runs, r => Assert.True(r.X + r.Width <= width + 0.01f));
        var overhang = 0.5f + (TextLayout.OverhangShare * 30);
        // A centred line in the 28.8 box starts at (28.8 - 36) / 2 + 3 = -0.6, so it sticks out
        // equally at top and bottom.
        Assert.All(layout.Runs, r => Assert.True(r.Y >= -overhang && r.Y + r.Size <= height + overhang, $"'{r.Text}' at {r.Y}..{r.Y + r.Size} leaves the box of {height}"));
    }

    [Fact]
    public void Ellipsis_cuts_an_unwrapped_line_to_the_width()
    {
        var width = W("Понеділок") + 2;
        var layout = Lay("Понеділок, вівторок", width, wrap: false, ellipsis: true);
        var text = layout.VisibleText;
        Assert.EndsWith("…", text, StringComparison.Ordinal);
        Assert.True(W(text) <= width + 0.01f, $"{text} is {W(text)} wide");
        // Guards against cutting too much: the ellipsis may cost the first word at most its last
        // two letters.
        Assert.StartsWith("Понеділ", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Text_that_fits_gets_no_ellipsis()
    {
        var layout = Lay("short", 500, 100, ellipsis: true);
        Assert.False(layout.Truncated);
        Assert.Equal("short", layout.VisibleText);
    }

    [Theory]
    [InlineData(UiTextAlign.Left, 0f)]
    [InlineData(UiTextAlign.Center, 0.5f)]
    [InlineData(UiTextAlign.Right, 1f)]
    public void Lines_are_aligned_horizontally(UiTextAlign align, float share)
    {
        var layout = Lay("abc", 400, align: align);
        // Share is the part of the free width placed left of the line, which needs a finite box.
        Assert.Equal((400 - W("abc")) * share, layout.Runs[0].X, 3);
    }

    [Theory]
    [InlineData(UiVerticalAlign.Top, 0f)]
    [InlineData(UiVerticalAlign.Middle, 0.5f)]
    [InlineData(UiVerticalAlign.Bottom, 1f)]
    public void The_block_is_aligned_vertically(UiVerticalAlign valign, float share)
    {
        var lh = M.LineHeight(30);
        var layout = Lay("abc", 400, 200, valign: valign);
        // A run's Y is the top of its glyphs, not of its line, so half the leading is added: (36 -
        // 30) / 2 = 3. In the middle case Y is 164 * 0.5 + 3 = 85.
        var glyphInset = (lh - 30) / 2;
        Assert.Equal(((200 - lh) * share) + glyphInset, layout.Runs[0].Y, 3);
    }

    [Fact]
    public void Line_spacing_multiplies_the_line_height()
    {
        var single = Lay("a\nb\nc");
        var wide = Lay("a\nb\nc", spacing: 1.5f);
        // Spacing scales the last line as well: 108 becomes 162, whereas stretching only the two
        // gaps would give 144.
        Assert.Equal(single.Height * 1.5f, wide.Height, 3);
        Assert.Equal(M.LineHeight(30) * 3, single.Height, 3);
    }

    [Fact]
    public void Rich_runs_split_by_format_and_advance_by_measured_width()
    {
        var layout = Lay("ab<b>cd</b><color=#FF0000>ef</color>", rich: true);
        Assert.Equal(["ab", "cd", "ef"], layout.Runs.Select(r => r.Text).ToArray());
        Assert.Equal(UiFontStyle.Bold, layout.Runs[1].Style);
        Assert.Equal(W("ab"), layout.Runs[1].X, 3);
        // Each run starts where the previous widths end, so the bold part must be measured in
        // bold.
        Assert.Equal(W("ab") + M.MeasureWidth("cd", 30, UiFontStyle.Bold), layout.Runs[2].X, 3);
        Assert.NotNull(layout.Runs[2].Color);
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline()
    {
        var layout = Lay("a<size=60>B</size>", rich: true);
        var small = layout.Runs[0];
        var big = layout.Runs[1];
        var asc = M.AscentFraction(UiFontStyle.Regular);
        // Y plus size times the ascent fraction is the baseline, so the smaller run has to start
        // lower. The line takes its height from the largest run.
        Assert.Equal(small.Y + (small.Size * asc), big.Y + (big.Size * asc), 3);
        Assert.Equal(M.LineHeight(60), layout.Height, 3);
    }

    [Fact]
    public void Rich_text_wraps_across_format_changes()
    {
        // The bold word and the regular rest are measured separately, with the space counted in
        // the regular part where the markup puts it.
        var width = M.MeasureWidth("one", 30, UiFontStyle.Bold) + W(" two") + 1;
        var layout = Lay("<b>one</b> two three", width, rich: true);
        Assert.Equal("one two\nthree", layout.VisibleText);
    }
}
