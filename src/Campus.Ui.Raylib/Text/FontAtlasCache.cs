using Campus.Ui.Text;

namespace Campus.Ui.Raylib.Text;

/// <summary>
/// Atlases per face and pixel bucket; they live as long as the window. An atlas starts empty and
/// takes in each glyph the first time it is drawn, so a bucket costs only the glyphs shown at that
/// size, and text is drawn at its own size from its very first frame.
/// </summary>
internal sealed class FontAtlasCache : IDisposable
{
    private readonly Dictionary<(UiFontStyle Style, int Size), FontAtlas> _atlases = [];

    public int Count => _atlases.Count;

    /// <summary>Nothing is ever made in the background: glyphs land in their atlas as they are drawn.</summary>
    public static int Pending => 0;

    /// <summary>Texels in all atlases (each one a gray and an alpha byte on the GPU side).</summary>
    public long Texels => _atlases.Values.Sum(a => (long)a.Texture.Width * a.Texture.Height);

    /// <summary>Glyphs rasterised into all atlases.</summary>
    public int Glyphs => _atlases.Values.Sum(a => a.GlyphCount);

    /// <summary>Kept for hosts that wake the window when background work lands; the atlases never call it.</summary>
    public Action? Rasterised { get; set; }

    /// <summary>Atlases are always exact now; kept so hosts that ask for exact screenshots still can.</summary>
    public bool Inline { get; set; }

    private static (UiFontStyle, int) Key(UiFontStyle style, float pixelSize) =>
        (style & (UiFontStyle.Bold | UiFontStyle.Italic), FontSizeBuckets.For(pixelSize));

    /// <summary>The atlas of the bucket, made (empty) on first use.</summary>
    public FontAtlas Get(UiFontStyle style, float pixelSize)
    {
        var key = Key(style, pixelSize);
        if (!_atlases.TryGetValue(key, out var atlas))
        {
            atlas = FontAtlas.Create(key.Item1, key.Item2);
            _atlases[key] = atlas;
        }

        return atlas;
    }

    /// <summary>Nothing to prepare: an atlas costs nothing until its first glyph is drawn.</summary>
    public static void Warm(UiFontStyle style, float pixelSize)
    {
        _ = style;
        _ = pixelSize;
    }

    /// <summary>Nothing is rasterised in the background, so nothing ever waits for an upload.</summary>
    public static bool UploadFinished() => false;

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            atlas.Dispose();
        }

        _atlases.Clear();
    }
}
