using Campus.Ui.Text;

namespace Campus.Ui.Raylib.Text;

/// <summary>Atlases made on first use, per face and pixel bucket; they live as long as the window.</summary>
internal sealed class FontAtlasCache : IDisposable
{
    private readonly Dictionary<(UiFontStyle Style, int Size), FontAtlas> _atlases = [];
    private readonly int[] _codepoints = StbTextMeasurer.DefaultCodepoints();

    public int Count => _atlases.Count;

    /// <summary>Texels in all atlases (each one a gray and an alpha byte on the GPU side).</summary>
    public long Texels => _atlases.Values.Sum(a => (long)a.Texture.Width * a.Texture.Height);

    public FontAtlas Get(UiFontStyle style, float pixelSize)
    {
        style &= UiFontStyle.Bold | UiFontStyle.Italic;
        var bucket = FontSizeBuckets.For(pixelSize);
        if (!_atlases.TryGetValue((style, bucket), out var atlas))
        {
            atlas = FontAtlas.Load(style, bucket, _codepoints);
            _atlases[(style, bucket)] = atlas;
        }

        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            atlas.Dispose();
        }

        _atlases.Clear();
    }
}
