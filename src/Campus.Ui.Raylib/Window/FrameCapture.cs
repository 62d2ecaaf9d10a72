/*
 * Holds a frame's pixels by reference, not as a copy, and looks single ones up by column and row.
 */
namespace Campus.Ui.Raylib.Window;

/// <summary>One rendered frame read back from the GPU: opaque RGBA8, top row first.</summary>
public sealed class FrameCapture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Rgba { get; } = rgba;

    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(x);
        ArgumentOutOfRangeException.ThrowIfNegative(y);
        // An x equal to Width would otherwise read the first pixel of the next row instead of
        // failing.
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(x, Width);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(y, Height);
        // Rows follow each other without gaps, four bytes a pixel: width 10, x 3, y 2 gives (20 +
        // 3) * 4 = 92.
        var i = ((y * Width) + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
