using System.Runtime.InteropServices;
using Campus.Ui.Text;
using Raylib_cs;
using StbTrueTypeSharp;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Text;

/// <summary>
/// One face at one pixel size in a GPU atlas that holds only the glyphs drawn so far: a glyph is
/// rasterised and copied into the texture the first time a run needs it, and the texture grows
/// downwards when its shelves are full. Nothing of it is kept on the CPU side; a whole character
/// set baked up front would cost an atlas of hundreds of glyphs per size for the few dozen a screen
/// shows. Window thread only (it touches the GL context).
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Bilinear filtering reads one neighbour: one transparent texel around each glyph is enough.</summary>
    public const int Padding = 1;

    private const int BlankBytes = 32 * 1024;

    // Finding which code points every face has reads all four fonts (about 10 ms): made once, by
    // whichever comes first, the first glyph drawn or Prepare while the window opens.
    private static readonly Lazy<HashSet<int>> Known = new(() => [.. StbTextMeasurer.DefaultCodepoints()], LazyThreadSafetyMode.ExecutionAndPublication);

    // One loaded face per style serves every size (stb takes the scale with each call); loading one
    // copies the whole font, so it is done once, not once an atlas. Indexed by the style's bits.
    private static readonly Lazy<StbTrueType.stbtt_fontinfo>[] Faces =
        [Face(UiFontStyle.Regular), Face(UiFontStyle.Bold), Face(UiFontStyle.Italic), Face(UiFontStyle.Bold | UiFontStyle.Italic)];

    private readonly Dictionary<int, GlyphQuad> _glyphs = [];
    private readonly StbTrueType.stbtt_fontinfo _info;
    private readonly float _scale;
    private readonly int _baseline;
    private Texture2D _texture;
    private int _penX;
    private int _penY;
    private int _shelf;

    private FontAtlas(UiFontStyle style, int pixelSize, StbTrueType.stbtt_fontinfo info, int width, int height)
    {
        Style = style;
        PixelSize = pixelSize;
        _info = info;
        _scale = StbTrueType.stbtt_ScaleForPixelHeight(info, pixelSize);
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        _baseline = (int)(ascent * _scale);
        _texture = NewTexture(width, height);
    }

    public UiFontStyle Style { get; }

    public int PixelSize { get; }

    /// <summary>The texture as it is now; read it after <see cref="Glyph"/>, which may have replaced it by a taller one.</summary>
    public Texture2D Texture => _texture;

    public int GlyphCount => _glyphs.Count;

    /// <summary>
    /// Makes the set of code points glyphs are drawn for and loads the regular and bold faces (those of
    /// nearly every screen), so the first text drawn waits for neither; any thread.
    /// </summary>
    public static void Prepare()
    {
        _ = Known.Value;
        _ = Faces[(int)UiFontStyle.Regular].Value;
        _ = Faces[(int)UiFontStyle.Bold].Value;
    }

    private static Lazy<StbTrueType.stbtt_fontinfo> Face(UiFontStyle style) => new(
        () => StbTrueType.CreateFont(StbTextMeasurer.FontBytes(style), 0) ?? throw new InvalidOperationException($"cannot read the {style} font"),
        LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>An empty atlas, wide enough for a line of glyphs at its size and two shelves tall.</summary>
    public static FontAtlas Create(UiFontStyle style, int pixelSize)
    {
        var info = Faces[(int)(style & (UiFontStyle.Bold | UiFontStyle.Italic))].Value;
        var cell = pixelSize + (2 * Padding);
        return new FontAtlas(style, pixelSize, info, PowerOfTwo(cell * 16, 128, 4096), PowerOfTwo(cell * 2, 16, 4096));
    }

    /// <summary>
    /// Where the glyph of a code point sits, rasterising it on first use as raylib's LoadFontData does
    /// (stb_truetype at ScaleForPixelHeight of the pixel size, bitmap offset from the pen plus the
    /// truncated ascent), so its bitmap and place are the ones the measurer's advances were taken
    /// against. A code point outside the known set is drawn as '?'; one the face lacks stays blank.
    /// </summary>
    public GlyphQuad Glyph(int codePoint)
    {
        if (_glyphs.TryGetValue(codePoint, out var quad))
        {
            return quad;
        }

        if (!Known.Value.Contains(codePoint))
        {
            return codePoint == '?' ? default : Glyph('?');
        }

        quad = Rasterise(codePoint);
        _glyphs[codePoint] = quad;
        return quad;
    }

    private GlyphQuad Rasterise(int codePoint)
    {
        var index = StbTrueType.stbtt_FindGlyphIndex(_info, codePoint);
        if (index <= 0)
        {
            return new GlyphQuad(default, 0, 0, true);
        }

        int w, h, xoff, yoff;
        var data = StbTrueType.stbtt_GetGlyphBitmap(_info, _scale, _scale, index, &w, &h, &xoff, &yoff);
        try
        {
            if (data == null || w <= 0 || h <= 0)
            {
                return new GlyphQuad(default, 0, 0, true);
            }

            var (x, y) = Place(w + (2 * Padding), h + (2 * Padding));
            Upload(x + Padding, y + Padding, w, h, data);
            return new GlyphQuad(new Rectangle(x, y, w + (2 * Padding), h + (2 * Padding)), xoff - Padding, yoff + _baseline - Padding, false);
        }
        finally
        {
            if (data != null)
            {
                StbTrueType.stbtt_FreeBitmap(data, null);
            }
        }
    }

    /// <summary>Shelves in the order glyphs come; placement does not change a drawn pixel, as every glyph has its own transparent border.</summary>
    private (int X, int Y) Place(int width, int height)
    {
        if (_penX + width > _texture.Width)
        {
            _penX = 0;
            _penY += _shelf;
            _shelf = 0;
        }

        while (_penY + height > _texture.Height)
        {
            Grow();
        }

        var spot = (_penX, _penY);
        _penX += width;
        _shelf = Math.Max(_shelf, height);
        return spot;
    }

    /// <summary>
    /// Twice as tall, glyphs where they were: each is rasterised again into the same spot of the new
    /// texture (cheaper on memory than reading the old one back), so every quad handed out stays
    /// valid (sources are in texels, normalised when drawn).
    /// </summary>
    private void Grow()
    {
        var old = _texture;
        var grown = NewTexture(old.Width, old.Height * 2);

        // Quads already batched against the old texture must be drawn before it goes.
        Rlgl.DrawRenderBatchActive();
        Rl.UnloadTexture(old);
        _texture = grown;
        foreach (var (codePoint, quad) in _glyphs)
        {
            if (!quad.Blank)
            {
                var index = StbTrueType.stbtt_FindGlyphIndex(_info, codePoint);
                int w, h, xoff, yoff;
                var data = StbTrueType.stbtt_GetGlyphBitmap(_info, _scale, _scale, index, &w, &h, &xoff, &yoff);
                if (data != null)
                {
                    Upload((int)quad.Source.X + Padding, (int)quad.Source.Y + Padding, w, h, data);
                    StbTrueType.stbtt_FreeBitmap(data, null);
                }
            }
        }
    }

    /// <summary>Copies a coverage bitmap in as white with the coverage as alpha (raylib's font atlas format).</summary>
    private void Upload(int x, int y, int w, int h, byte* coverage)
    {
        // An even width keeps every row a multiple of four bytes whatever the unpack alignment; the
        // extra column is the glyph's own transparent border.
        var uw = Math.Min((w + 1) & ~1, _texture.Width - x);
        var size = uw * h * 2;
        var buffer = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            for (var row = 0; row < h; row++)
            {
                var dst = buffer + (row * uw * 2);
                var src = coverage + (row * w);
                for (var col = 0; col < uw; col++)
                {
                    dst[col * 2] = 255;
                    dst[(col * 2) + 1] = col < w ? src[col] : (byte)0;
                }
            }

            Rl.UpdateTextureRec(_texture, new Rectangle(x, y, uw, h), buffer);
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    /// <summary>A texture of transparent white, so bilinear filtering at a glyph's edge never pulls in a dark colour.</summary>
    private Texture2D NewTexture(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayAlpha, 1);
        if (id == 0)
        {
            throw new InvalidOperationException($"cannot make the {Style} font atlas at {PixelSize} px ({width}x{height})");
        }

        var texture = new Texture2D
        {
            Id = id,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayAlpha,
        };

        // Filled in bands through one small buffer: a whole-texture buffer would stay in the native heap.
        var rows = Math.Max(1, BlankBytes / (width * 2));
        var blank = (byte*)NativeMemory.Alloc((nuint)(rows * width * 2));
        try
        {
            for (var t = 0; t < rows * width * 2; t += 2)
            {
                blank[t] = 255;
                blank[t + 1] = 0;
            }

            for (var y = 0; y < height; y += rows)
            {
                Rl.UpdateTextureRec(texture, new Rectangle(0, y, width, Math.Min(rows, height - y)), blank);
            }
        }
        finally
        {
            NativeMemory.Free(blank);
        }

        Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    private static int PowerOfTwo(int atLeast, int min, int max)
    {
        var n = min;
        while (n < atLeast && n < max)
        {
            n *= 2;
        }

        return n;
    }

    public void Dispose()
    {
        if (_texture.Id != 0)
        {
            Rl.UnloadTexture(_texture);
            _texture = default;
        }
    }
}
