using Campus.Ui.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Text;

/// <summary>One face rasterised at one pixel size into a GPU atlas, with its glyphs indexed by code point.</summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private readonly Dictionary<int, GlyphQuad> _glyphs;
    private readonly GlyphQuad _fallback;
    private Texture2D _texture;

    private FontAtlas(UiFontStyle style, int pixelSize, Texture2D texture, Dictionary<int, GlyphQuad> glyphs)
    {
        Style = style;
        PixelSize = pixelSize;
        _texture = texture;
        _glyphs = glyphs;
        _fallback = glyphs.TryGetValue('?', out var q) ? q : default;
    }

    public UiFontStyle Style { get; }

    public int PixelSize { get; }

    public Texture2D Texture => _texture;

    /// <summary>Rasterises and uploads at once, on the window's thread.</summary>
    public static FontAtlas Load(UiFontStyle style, int pixelSize, int[] codepoints) =>
        Upload(GlyphAtlasImage.Build(style, pixelSize, codepoints));

    /// <summary>Turns a rasterised atlas into a texture: needs the GL context, so the window's thread only.</summary>
    public static FontAtlas Upload(GlyphAtlasImage image)
    {
        uint id;
        fixed (byte* data = image.GrayAlpha)
        {
            id = Rlgl.LoadTexture(data, image.Width, image.Height, PixelFormat.UncompressedGrayAlpha, 1);
        }

        if (id == 0)
        {
            throw new InvalidOperationException($"cannot upload the {image.Style} font atlas at {image.PixelSize} px");
        }

        var texture = new Texture2D
        {
            Id = id,
            Width = image.Width,
            Height = image.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };
        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new FontAtlas(image.Style, image.PixelSize, texture, image.Glyphs);
    }

    public GlyphQuad Glyph(int codePoint) => _glyphs.TryGetValue(codePoint, out var q) ? q : _fallback;

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Rl.UnloadTexture(_texture);
            _texture = default;
        }
    }
}
