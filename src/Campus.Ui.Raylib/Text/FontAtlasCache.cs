using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Campus.Ui.Text;

namespace Campus.Ui.Raylib.Text;

/// <summary>
/// Atlases per face and pixel bucket; they live as long as the window. A bucket not made yet is
/// rasterised on the thread pool and uploaded by the window's thread at the start of a later frame;
/// meanwhile text is drawn from the nearest ready bucket, scaled, so no frame waits for a rasteriser.
/// </summary>
internal sealed class FontAtlasCache : IDisposable
{
    /// <summary>Upload time one frame may spend on finished atlases; the rest land in the next frames.</summary>
    private const double UploadBudgetMilliseconds = 4;

    private static readonly int MaxRasterisers = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    private readonly Dictionary<(UiFontStyle Style, int Size), FontAtlas> _atlases = [];
    private readonly HashSet<(UiFontStyle Style, int Size)> _building = [];
    private readonly HashSet<(UiFontStyle Style, int Size)> _shown = [];
    private readonly ConcurrentQueue<(UiFontStyle Style, int Size)> _shownQueue = new();
    private readonly ConcurrentQueue<(UiFontStyle Style, int Size)> _warmQueue = new();
    private readonly ConcurrentDictionary<(UiFontStyle Style, int Size), byte> _started = new();
    private readonly ConcurrentQueue<Built> _finished = new();
    private readonly int[] _codepoints = StbTextMeasurer.DefaultCodepoints();
    private int _rasterisers;
    private volatile bool _disposed;

    public int Count => _atlases.Count;

    /// <summary>Buckets asked for whose atlas is not uploaded yet.</summary>
    public int Pending => _building.Count;

    /// <summary>Texels in all atlases (each one a gray and an alpha byte on the GPU side).</summary>
    public long Texels => _atlases.Values.Sum(a => (long)a.Texture.Width * a.Texture.Height);

    /// <summary>Called from a pool thread when an atlas has been rasterised (the window wakes to upload it).</summary>
    public Action? Rasterised { get; set; }

    /// <summary>Makes a missing bucket on the spot instead of in the background (screenshots must be exact).</summary>
    public bool Inline { get; set; }

    private static (UiFontStyle, int) Key(UiFontStyle style, float pixelSize) =>
        (style & (UiFontStyle.Bold | UiFontStyle.Italic), FontSizeBuckets.For(pixelSize));

    /// <summary>The atlas of the bucket if it is ready, else the nearest ready one (same face first); null while none is.</summary>
    public FontAtlas? Get(UiFontStyle style, float pixelSize)
    {
        var key = Key(style, pixelSize);
        if (_atlases.TryGetValue(key, out var atlas))
        {
            return atlas;
        }

        // With nothing ready at all there is no size to stand in, and the first frame would show no
        // text; one atlas made on the spot is cheap next to that.
        if (Inline || _atlases.Count == 0)
        {
            atlas = FontAtlas.Load(key.Item1, key.Item2, _codepoints);
            _atlases[key] = atlas;
            _building.Remove(key);
            _shown.Remove(key);
            return atlas;
        }

        Request(key, shown: true);
        return Nearest(key.Item1, key.Item2);
    }

    /// <summary>Starts rasterising a bucket in the background unless it is ready or on its way.</summary>
    public void Warm(UiFontStyle style, float pixelSize) => Request(Key(style, pixelSize), shown: false);

    /// <summary>
    /// Queues a bucket for the rasterisers; one on screen already goes ahead of those only warmed, even
    /// when it was warmed first.
    /// </summary>
    private void Request((UiFontStyle Style, int Size) key, bool shown)
    {
        if (_atlases.ContainsKey(key))
        {
            return;
        }

        if (_building.Add(key))
        {
            (shown ? _shownQueue : _warmQueue).Enqueue(key);
            if (shown)
            {
                _shown.Add(key);
            }
        }
        else if (shown && _shown.Add(key))
        {
            _shownQueue.Enqueue(key);
        }
        else
        {
            return;
        }

        StartRasterisers();
    }

    /// <summary>
    /// A few rasterisers at most, so warming a screen's sizes does not take every core from the frame
    /// being drawn (the software GL rasterises on all of them).
    /// </summary>
    private void StartRasterisers()
    {
        while (true)
        {
            var running = Volatile.Read(ref _rasterisers);
            if (running >= MaxRasterisers || (_shownQueue.IsEmpty && _warmQueue.IsEmpty))
            {
                return;
            }

            if (Interlocked.CompareExchange(ref _rasterisers, running + 1, running) == running)
            {
                ThreadPool.UnsafeQueueUserWorkItem(_ => Rasterise(), null);
            }
        }
    }

    private void Rasterise()
    {
        while (!_disposed && (_shownQueue.TryDequeue(out var key) || _warmQueue.TryDequeue(out key)))
        {
            if (!_started.TryAdd(key, 0))
            {
                continue;
            }

            try
            {
                _finished.Enqueue(new Built(key, GlyphAtlasImage.Build(key.Style, key.Size, _codepoints), null));
            }
            catch (Exception ex)
            {
                _finished.Enqueue(new Built(key, null, ExceptionDispatchInfo.Capture(ex)));
            }

            if (_disposed)
            {
                return;
            }

            try
            {
                Rasterised?.Invoke();
            }
            catch (ObjectDisposedException)
            {
                // The window closed while this atlas was being made: nobody is left to show it.
            }
        }

        Interlocked.Decrement(ref _rasterisers);
        if (!_disposed)
        {
            StartRasterisers();
        }
    }

    /// <summary>Uploads what the background has finished, within a small time budget; true when any atlas landed.</summary>
    public bool UploadFinished()
    {
        if (_finished.IsEmpty)
        {
            return false;
        }

        var start = Stopwatch.GetTimestamp();
        var landed = false;
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < UploadBudgetMilliseconds && _finished.TryDequeue(out var built))
        {
            _shown.Remove(built.Key);
            if (!_building.Remove(built.Key) || _atlases.ContainsKey(built.Key))
            {
                continue;
            }

            built.Error?.Throw();
            _atlases[built.Key] = FontAtlas.Upload(built.Image!);
            landed = true;
        }

        return landed;
    }

    private FontAtlas? Nearest(UiFontStyle style, int size)
    {
        FontAtlas? best = null;
        var bestCost = float.MaxValue;
        foreach (var atlas in _atlases.Values)
        {
            // Scaling by the ratio is what blurs; another face is worse than any size of the same one.
            var cost = MathF.Abs(MathF.Log((float)atlas.PixelSize / size)) + (atlas.Style == style ? 0 : 100);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = atlas;
            }
        }

        return best;
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var atlas in _atlases.Values)
        {
            atlas.Dispose();
        }

        _atlases.Clear();
        _building.Clear();
        _shown.Clear();
        _shownQueue.Clear();
        _warmQueue.Clear();
        _finished.Clear();
    }

    private sealed record Built((UiFontStyle Style, int Size) Key, GlyphAtlasImage? Image, ExceptionDispatchInfo? Error);
}
