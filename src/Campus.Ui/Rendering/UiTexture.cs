namespace Campus.Ui.Rendering;

/// <summary>
/// A picture held as straight RGBA8 pixels on the CPU. Backends upload it lazily on the UI thread and
/// keep their GPU copy in <see cref="BackendHandle"/>; a texture may be built on any thread.
/// </summary>
public sealed class UiTexture
{
    public UiTexture(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != checked(width * height * 4))
        {
            throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        }

        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major, top row first, 4 bytes a pixel.</summary>
    public byte[] Rgba { get; }

    /// <summary>Free for the backend: its GPU texture, created on first draw.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A name for logs and tests (file name or address it came from).</summary>
    public string? Source { get; init; }

    public static UiTexture Solid(int width, int height, byte r, byte g, byte b, byte a = 255)
    {
        var px = new byte[width * height * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }

        return new UiTexture(width, height, px);
    }
}
