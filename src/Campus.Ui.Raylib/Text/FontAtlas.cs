using Campus.Ui.Raylib.Window;
using Campus.Ui.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Text;

/// <summary>One face rasterised at one pixel size into a GPU atlas, with its glyphs indexed by code point.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly Dictionary<int, GlyphQuad> _glyphs;
    private readonly GlyphQuad _fallback;
    private Font _font;

    private FontAtlas(Font font, Dictionary<int, GlyphQuad> glyphs, GlyphQuad fallback)
    {
        _font = font;
        _glyphs = glyphs;
        _fallback = fallback;
    }

    public int PixelSize => _font.BaseSize;

    public Texture2D Texture => _font.Texture;

    public static FontAtlas Load(UiFontStyle style, int pixelSize, int[] codepoints)
    {
        var bytes = StbTextMeasurer.FontBytes(style);
        var font = RaylibLog.Quietly(() => Rasterise(bytes, pixelSize, codepoints));
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            throw new InvalidOperationException($"cannot load the {style} font at {pixelSize} px");
        }

        Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var glyphs = new Dictionary<int, GlyphQuad>(font.GlyphCount);
        var pad = font.GlyphPadding;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var source = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad));
            var blank = rec.Width <= 0 || rec.Height <= 0;
            glyphs[info.Value] = new GlyphQuad(source, info.OffsetX - pad, info.OffsetY - pad, blank);

            // Text is drawn from the atlas alone: raylib's bitmap of each glyph would be a second copy
            // kept for nothing. UnloadFont frees what is left (a null pointer is fine there).
            Rl.UnloadImage(info.Image);
            font.Glyphs[i].Image = default;
        }

        var fallback = glyphs.TryGetValue('?', out var q) ? q : default;
        return new FontAtlas(font, glyphs, fallback);
    }

    /// <summary>
    /// What LoadFontFromMemory does, with a tighter atlas: one texel of padding (bilinear filtering reads
    /// one neighbour) and skyline packing, instead of four texels and rows. At UI sizes the padding is
    /// most of a glyph's box, so the atlas, resident in the driver as long as the window, is about half.
    /// </summary>
    private static Font Rasterise(byte[] bytes, int pixelSize, int[] codepoints)
    {
        const int padding = 1;
        const int skyline = 1;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Rl.LoadFontData(data, bytes.Length, pixelSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return default;
            }

            Rectangle* recs = null;
            var atlas = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, padding, skyline);
            var font = new Font
            {
                BaseSize = pixelSize,
                GlyphCount = codepoints.Length,
                GlyphPadding = padding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Rl.LoadTextureFromImage(atlas),
            };
            Rl.UnloadImage(atlas);
            return font;
        }
    }

    public GlyphQuad Glyph(int codePoint) => _glyphs.TryGetValue(codePoint, out var q) ? q : _fallback;

    public void Dispose()
    {
        if (_font.Texture.Id != 0)
        {
            Rl.UnloadFont(_font);
            _font = default;
        }
    }
}
