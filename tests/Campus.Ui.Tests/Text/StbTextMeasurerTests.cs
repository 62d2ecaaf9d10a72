/*
 * Checks StbTextMeasurer against the width formula of raylib, rebuilt here in RaylibWidth directly
 * on StbTrueType, and checks that the embedded faces have the glyphs the text needs. Most tests
 * share one static Measurer with default settings; the spacing test makes its own. The last test
 * compares two ways of opening a face, from the font bytes and through OpenFace, glyph by glyph.
 */
using Campus.Ui.Text;
using StbTrueTypeSharp;

namespace Campus.Ui.Tests.Text;

public sealed class StbTextMeasurerTests
{
    private static readonly StbTextMeasurer Measurer = new();

    /// <summary>raylib 5.5: LoadFontData truncates each advance at the base size; MeasureTextEx scales the sum.</summary>
    private static unsafe float RaylibWidth(string text, float fontSize, UiFontStyle style, int baseSize, float spacing = 0)
    {
        var info = StbTrueType.CreateFont(StbTextMeasurer.FontBytes(style), 0)!;
        var scale = StbTrueType.stbtt_ScaleForPixelHeight(info, baseSize);
        var sum = 0;
        var glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            // Glyph index 0 is the font's missing glyph, so such a character is measured as a
            // question mark.
            var cp = StbTrueType.stbtt_FindGlyphIndex(info, rune.Value) > 0 ? rune.Value : '?';
            int advance, lsb;
            StbTrueType.stbtt_GetCodepointHMetrics(info, cp, &advance, &lsb);
            // The cast cuts each advance to whole pixels before adding. Two advances of 17.9 count
            // as 34, not 35, so summing first and rounding later would give another width.
            sum += (int)(advance * scale);
            glyphs++;
        }

        // The sum is in pixels at the base size and is scaled once: at size 36 and base 64 the
        // factor is 0.5625. Spacing goes between glyphs only and is not scaled.
        return (sum * (fontSize / baseSize)) + ((glyphs - 1) * spacing);
    }

    [Theory]
    [InlineData("Привіт, світе! Ґанок і їжак", 36f, UiFontStyle.Regular)]
    [InlineData("Розклад на тиждень — №5", 48f, UiFontStyle.Bold)]
    [InlineData("Щоденник учня «Ліцей»", 28f, UiFontStyle.Italic)]
    [InlineData("Є ще €10 до сплати…", 40f, UiFontStyle.Bold | UiFontStyle.Italic)]
    [InlineData("Hello, world", 32f, UiFontStyle.Regular)]
    public void Width_matches_the_raylib_formula(string text, float size, UiFontStyle style)
    {
        var expected = RaylibWidth(text, size, style, StbTextMeasurer.DefaultBaseSize);
        Assert.Equal(expected, Measurer.MeasureWidth(text, size, style), 3);
    }

    [Fact]
    public void Spacing_is_added_between_glyphs_only()
    {
        var spaced = new StbTextMeasurer { Spacing = 2 };
        const string text = "Київ";
        // Four letters have three gaps, so a spacing of 2 adds 6 to the width. 64 is passed as the
        // base size because spaced keeps the default.
        Assert.Equal(RaylibWidth(text, 30, UiFontStyle.Regular, 64, 2), spaced.MeasureWidth(text, 30, UiFontStyle.Regular), 3);
    }

    [Fact]
    public void Advances_are_whole_pixels_at_the_base_size()
    {
        var a = Measurer.GlyphAdvance('Ж', UiFontStyle.Regular);
        Assert.True(a > 0);
        // One glyph has no gap, so its width is just the whole-pixel advance scaled from base size
        // 64 to 36.
        Assert.Equal(a * 36f / 64f, Measurer.MeasureWidth("Ж", 36, UiFontStyle.Regular), 4);
    }

    [Theory]
    [InlineData(UiFontStyle.Regular)]
    [InlineData(UiFontStyle.Bold)]
    [InlineData(UiFontStyle.Italic)]
    [InlineData(UiFontStyle.Bold | UiFontStyle.Italic)]
    public void No_glyph_of_Ukrainian_text_is_missing(UiFontStyle style)
    {
        const string text = "АБВГҐДЕЄЖЗИІЇЙКЛМНОПРСТУФХЦЧШЩЬЮЯабвгґдеєжзиіїйклмнопрстуфхцчшщьюя’ʼ«»—–№€…•";
        // Going through the string by char is enough here, as each of these characters is a single
        // UTF-16 unit.
        var missing = text.Where(c => !Measurer.HasGlyph(c, style)).ToArray();
        Assert.Empty(missing);
        Assert.All(StbTextMeasurer.DefaultCodepoints().Where(cp => text.Contains((char)cp)), cp => Assert.True(Measurer.HasGlyph(cp, style)));
    }

    [Fact]
    public void The_default_codepoints_are_in_every_face_and_cover_Ukrainian()
    {
        var cps = StbTextMeasurer.DefaultCodepoints();
        foreach (var style in new[] { UiFontStyle.Regular, UiFontStyle.Bold, UiFontStyle.Italic, UiFontStyle.Bold | UiFontStyle.Italic })
        {
            // Control characters, the space and the no-break space are left out of the glyph
            // check.
            Assert.All(cps.Where(c => c > ' ' && c != 0xA0), cp => Assert.True(Measurer.HasGlyph(cp, style), $"U+{cp:X4} {style}"));
        }

        Assert.All("ґєіїҐЄІЇ«»—№€’…•", c => Assert.Contains((int)c, cps));
    }

    [Fact]
    public void A_missing_glyph_measures_as_a_question_mark()
    {
        // Proves first that this private-use code point has no glyph; otherwise equal widths would
        // say nothing about the fallback.
        Assert.False(Measurer.HasGlyph(0xE000, UiFontStyle.Regular));
        Assert.Equal(Measurer.MeasureWidth("?", 30, UiFontStyle.Regular), Measurer.MeasureWidth("\uE000", 30, UiFontStyle.Regular));
    }

    [Fact]
    public void The_four_faces_are_embedded_and_differ()
    {
        var faces = new[] { UiFontStyle.Regular, UiFontStyle.Bold, UiFontStyle.Italic, UiFontStyle.Bold | UiFontStyle.Italic }
            .Select(s => StbTextMeasurer.FontBytes(s).Length).ToArray();
        // The byte lengths serve as a cheap fingerprint: four distinct lengths mean that no two
        // styles return the same file.
        Assert.All(faces, n => Assert.True(n > 100_000));
        Assert.Equal(4, faces.Distinct().Count());
        Assert.True(Measurer.MeasureWidth("Жовтень", 40, UiFontStyle.Bold) > Measurer.MeasureWidth("Жовтень", 40, UiFontStyle.Regular));
    }

    [Theory]
    [InlineData(UiFontStyle.Regular)]
    [InlineData(UiFontStyle.Bold)]
    [InlineData(UiFontStyle.Italic)]
    [InlineData(UiFontStyle.Bold | UiFontStyle.Italic)]
    public unsafe void A_face_read_in_place_is_the_face_of_the_embedded_file(UiFontStyle style)
    {
        var copied = StbTrueType.CreateFont(StbTextMeasurer.FontBytes(style), 0)!;
        var inPlace = StbTextMeasurer.OpenFace(style);
        Assert.Equal(copied.numGlyphs, inPlace.numGlyphs);
        // Mixes Latin, Cyrillic and punctuation with 0xE000, which has no glyph in the regular
        // face, so the missing-glyph path can be compared too.
        foreach (var cp in new[] { 'A', 'g', '?', 'Ж', 'ї', 0x2014, 0xE000 })
        {
            Assert.Equal(StbTrueType.stbtt_FindGlyphIndex(copied, cp), StbTrueType.stbtt_FindGlyphIndex(inPlace, cp));
            int a1, l1, a2, l2, w1, h1, x1, y1, w2, h2, x2, y2;
            StbTrueType.stbtt_GetCodepointHMetrics(copied, cp, &a1, &l1);
            StbTrueType.stbtt_GetCodepointHMetrics(inPlace, cp, &a2, &l2);
            Assert.Equal((a1, l1), (a2, l2));
            // One scale serves both faces, so any difference in the bitmaps comes from the font
            // data.
            var scale = StbTrueType.stbtt_ScaleForPixelHeight(copied, 23);
            var b1 = StbTrueType.stbtt_GetCodepointBitmap(copied, scale, scale, cp, &w1, &h1, &x1, &y1);
            var b2 = StbTrueType.stbtt_GetCodepointBitmap(inPlace, scale, scale, cp, &w2, &h2, &x2, &y2);
            Assert.Equal((w1, h1, x1, y1), (w2, h2, x2, y2));
            // A bitmap has one byte per pixel, so w * h bytes cover it. The sizes were compared
            // just before, which makes both spans equally long.
            Assert.True(new ReadOnlySpan<byte>(b1, w1 * h1).SequenceEqual(new ReadOnlySpan<byte>(b2, w2 * h2)));
            // The bitmaps are unmanaged memory that the garbage collector does not know about, so
            // they are freed by hand.
            StbTrueType.stbtt_FreeBitmap(b1, null);
            StbTrueType.stbtt_FreeBitmap(b2, null);
        }
    }
}
