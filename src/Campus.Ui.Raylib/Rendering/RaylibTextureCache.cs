using Campus.Ui.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Rendering;

/// <summary>
/// Uploads pictures to the GPU on first draw, on the UI thread, and frees the GPU copies of pictures
/// nobody holds any more (a picture is dropped by the UI, never explicitly freed).
/// </summary>
internal sealed unsafe class RaylibTextureCache : IDisposable
{
    private const int SweepEveryFrames = 300;
    private readonly List<(WeakReference<UiTexture> Owner, Texture2D Texture)> _uploaded = [];
    private int _framesSinceSweep;

    public int Count => _uploaded.Count;

    public Texture2D Get(UiTexture texture)
    {
        if (texture.BackendHandle is RaylibTextureHandle handle)
        {
            return handle.Texture;
        }

        var uploaded = Upload(texture);
        texture.BackendHandle = new RaylibTextureHandle(uploaded);
        _uploaded.Add((new WeakReference<UiTexture>(texture), uploaded));
        return uploaded;
    }

    private static Texture2D Upload(UiTexture texture)
    {
        // Avatars and icons are drawn well below their size; mipmaps keep them from shimmering. They
        // are averaged here rather than by the driver: the software GL spends about 90 ms compiling
        // its mipmap pass the first time, inside the frame that first shows a picture.
        var (chain, levels) = MipChain(texture.Rgba, texture.Width, texture.Height);
        uint id;
        fixed (byte* data = chain)
        {
            id = Rlgl.LoadTexture(data, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, levels);
        }

        if (id == 0)
        {
            throw new InvalidOperationException($"cannot upload the picture {texture.Source ?? ""} ({texture.Width}x{texture.Height})");
        }

        var gpu = new Texture2D
        {
            Id = id,
            Width = texture.Width,
            Height = texture.Height,
            Mipmaps = levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rl.SetTextureFilter(gpu, TextureFilter.Trilinear);
        Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>
    /// The picture followed by every smaller level down to 1×1, each half the last (rounded down, at
    /// least 1) and a 2×2 box average of it: the layout GL takes level by level.
    /// </summary>
    internal static (byte[] Chain, int Levels) MipChain(byte[] rgba, int width, int height)
    {
        var levels = 1;
        long total = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }

        var chain = new byte[total];
        Array.Copy(rgba, chain, (long)width * height * 4);
        var src = 0;
        var dst = width * height * 4;
        int sw = width, sh = height;
        for (var level = 1; level < levels; level++)
        {
            var dw = Math.Max(1, sw / 2);
            var dh = Math.Max(1, sh / 2);
            for (var y = 0; y < dh; y++)
            {
                var y0 = Math.Min(2 * y, sh - 1);
                var y1 = Math.Min((2 * y) + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    var x0 = Math.Min(2 * x, sw - 1);
                    var x1 = Math.Min((2 * x) + 1, sw - 1);
                    var a = src + (((y0 * sw) + x0) * 4);
                    var b = src + (((y0 * sw) + x1) * 4);
                    var c = src + (((y1 * sw) + x0) * 4);
                    var d = src + (((y1 * sw) + x1) * 4);
                    var o = dst + (((y * dw) + x) * 4);
                    for (var ch = 0; ch < 4; ch++)
                    {
                        chain[o + ch] = (byte)((chain[a + ch] + chain[b + ch] + chain[c + ch] + chain[d + ch] + 2) / 4);
                    }
                }
            }

            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }

        return (chain, levels);
    }

    /// <summary>Once in a while, frees GPU copies whose pictures were collected.</summary>
    public void EndFrame()
    {
        if (++_framesSinceSweep < SweepEveryFrames)
        {
            return;
        }

        _framesSinceSweep = 0;
        for (var i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (!_uploaded[i].Owner.TryGetTarget(out _))
            {
                Rl.UnloadTexture(_uploaded[i].Texture);
                _uploaded.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        foreach (var (owner, gpu) in _uploaded)
        {
            Rl.UnloadTexture(gpu);
            if (owner.TryGetTarget(out var texture))
            {
                texture.BackendHandle = null;
            }
        }

        _uploaded.Clear();
    }
}
