/*
 * Solid writes a 54-byte header and then the pixel rows, all in one colour; header fields it does
 * not set stay zero from the array allocation.
 */
using System.Buffers.Binary;

namespace Campus.App.Tests.Api;

/// <summary>Builds an uncompressed 24-bit BMP in memory, so picture tests need no files.</summary>
public static class TestBitmap
{
    public static byte[] Solid(int width, int height, byte r, byte g, byte b)
    {
        // Rows of a BMP are padded to a multiple of four bytes: width 3 needs 9 bytes and gets 12,
        // width 4 needs 12 and stays at 12.
        var stride = ((width * 3) + 3) & ~3;
        var pixels = stride * height;
        var file = new byte[54 + pixels];
        file[0] = (byte)'B';
        file[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(2), file.Length);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(18), width);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(22), height);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(26), 1);
        BinaryPrimitives.WriteInt16LittleEndian(file.AsSpan(28), 24);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(34), pixels);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var at = 54 + (y * stride) + (x * 3);
                // BMP stores blue first, so the parameters go in reversed.
                file[at] = b;
                file[at + 1] = g;
                file[at + 2] = r;
            }
        }

        return file;
    }
}
