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
        var font = RaylibLog.Quietly(() => Rl.LoadFontFromMemory(".ttf", bytes, pixelSize, codepoints, codepoints.Length));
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
        }

        var fallback = glyphs.TryGetValue('?', out var q) ? q : default;
        return new FontAtlas(font, glyphs, fallback);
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
