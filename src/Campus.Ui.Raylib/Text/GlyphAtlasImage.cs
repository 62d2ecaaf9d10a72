using Campus.Ui.Text;
using Raylib_cs;
using StbTrueTypeSharp;

namespace Campus.Ui.Raylib.Text;

/// <summary>
/// The CPU half of a font atlas: one face rasterised at one pixel size and packed into a gray-alpha
/// image, with where each glyph sits. Made on any thread (managed code only, its own font info);
/// only the upload that turns it into a texture needs the window's GL context.
/// </summary>
internal sealed class GlyphAtlasImage
{
    /// <summary>Bilinear filtering reads one neighbour: one transparent texel around each glyph is enough.</summary>
    public const int Padding = 1;

    private GlyphAtlasImage(UiFontStyle style, int pixelSize, int width, int height, byte[] grayAlpha, Dictionary<int, GlyphQuad> glyphs)
    {
        Style = style;
        PixelSize = pixelSize;
        Width = width;
        Height = height;
        GrayAlpha = grayAlpha;
        Glyphs = glyphs;
    }

    public UiFontStyle Style { get; }

    public int PixelSize { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Two bytes a texel, white with the glyph's coverage as alpha (raylib's font atlas format).</summary>
    public byte[] GrayAlpha { get; }

    public Dictionary<int, GlyphQuad> Glyphs { get; }

    /// <summary>
    /// Rasterises the glyphs as raylib's LoadFontData does (stb_truetype at ScaleForPixelHeight of the
    /// pixel size, bitmap offset from the pen plus the truncated ascent), so a glyph's bitmap and its
    /// place are the ones the measurer's advances were taken against.
    /// </summary>
    public static unsafe GlyphAtlasImage Build(UiFontStyle style, int pixelSize, int[] codepoints)
    {
        var bytes = StbTextMeasurer.FontBytes(style);
        var info = StbTrueType.CreateFont(bytes, 0) ?? throw new InvalidOperationException($"cannot read the {style} font");
        var scale = StbTrueType.stbtt_ScaleForPixelHeight(info, pixelSize);
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        var baseline = (int)(ascent * scale);

        var bitmaps = new List<(int CodePoint, byte[] Pixels, int W, int H, int X, int Y)>(codepoints.Length);
        var blanks = new List<int>();
        foreach (var cp in codepoints)
        {
            var index = StbTrueType.stbtt_FindGlyphIndex(info, cp);
            if (index <= 0)
            {
                // Kept blank, as raylib keeps a code point of the list the face lacks.
                blanks.Add(cp);
                continue;
            }

            int w, h, xoff, yoff;
            var data = StbTrueType.stbtt_GetGlyphBitmap(info, scale, scale, index, &w, &h, &xoff, &yoff);
            if (data == null || w <= 0 || h <= 0)
            {
                if (data != null)
                {
                    StbTrueType.stbtt_FreeBitmap(data, null);
                }

                blanks.Add(cp);
                continue;
            }

            var pixels = new byte[w * h];
            new ReadOnlySpan<byte>(data, pixels.Length).CopyTo(pixels);
            StbTrueType.stbtt_FreeBitmap(data, null);
            bitmaps.Add((cp, pixels, w, h, xoff, yoff + baseline));
        }

        // Shelves, tallest glyphs first: dense enough at UI sizes, and placement in the atlas does
        // not change a drawn pixel (every glyph has its own transparent border).
        long area = 0;
        foreach (var b in bitmaps)
        {
            area += (long)(b.W + (2 * Padding)) * (b.H + (2 * Padding));
        }

        var width = 64;
        while ((long)width * width < area * 1.15)
        {
            width *= 2;
        }

        var order = Enumerable.Range(0, bitmaps.Count).OrderByDescending(i => bitmaps[i].H).ThenBy(i => bitmaps[i].CodePoint).ToArray();
        var spots = new (int X, int Y)[bitmaps.Count];
        int penX = 0, penY = 0, shelf = 0;
        foreach (var i in order)
        {
            var bw = bitmaps[i].W + (2 * Padding);
            var bh = bitmaps[i].H + (2 * Padding);
            if (penX + bw > width)
            {
                penX = 0;
                penY += shelf;
                shelf = 0;
            }

            spots[i] = (penX, penY);
            penX += bw;
            shelf = Math.Max(shelf, bh);
        }

        var height = Math.Max(4, (penY + shelf + 3) / 4 * 4);
        var image = new byte[width * height * 2];
        for (var t = 0; t < image.Length; t += 2)
        {
            image[t] = 255;
        }

        var glyphs = new Dictionary<int, GlyphQuad>(bitmaps.Count + blanks.Count);
        for (var i = 0; i < bitmaps.Count; i++)
        {
            var b = bitmaps[i];
            var (sx, sy) = spots[i];
            for (var row = 0; row < b.H; row++)
            {
                var dst = (((sy + Padding + row) * width) + sx + Padding) * 2;
                var src = row * b.W;
                for (var col = 0; col < b.W; col++)
                {
                    image[dst + (col * 2) + 1] = b.Pixels[src + col];
                }
            }

            var source = new Rectangle(sx, sy, b.W + (2 * Padding), b.H + (2 * Padding));
            glyphs[b.CodePoint] = new GlyphQuad(source, b.X - Padding, b.Y - Padding, false);
        }

        foreach (var cp in blanks)
        {
            glyphs[cp] = new GlyphQuad(default, 0, 0, true);
        }

        return new GlyphAtlasImage(style, pixelSize, width, height, image, glyphs);
    }
}
