using System.Runtime.InteropServices;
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
        var pin = GCHandle.Alloc(texture.Rgba, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)pin.AddrOfPinnedObject(),
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Rl.LoadTextureFromImage(image);
            if (gpu.Id == 0)
            {
                throw new InvalidOperationException($"cannot upload the picture {texture.Source ?? ""} ({texture.Width}x{texture.Height})");
            }

            // Avatars and icons are drawn well below their size; mipmaps keep them from shimmering.
            Rl.GenTextureMipmaps(ref gpu);
            Rl.SetTextureFilter(gpu, TextureFilter.Trilinear);
            Rl.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
        finally
        {
            pin.Free();
        }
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
