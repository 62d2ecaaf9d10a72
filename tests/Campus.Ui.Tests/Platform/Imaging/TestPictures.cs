using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Campus.Ui.Tests.Platform.Imaging;

/// <summary>Builds small PNG files in memory so decoder tests need no picture files.</summary>
internal static class TestPictures
{
    /// <summary>An RGBA PNG whose pixel (x, y) is <paramref name="pixel"/>(x, y).</summary>
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                raw.Write([r, g, b, a]);
            }
        }

        return PngWithPixelData(width, height, raw.ToArray());
    }

    /// <summary>A PNG whose header claims <paramref name="width"/> x <paramref name="height"/> but holds one row.</summary>
    public static byte[] PngClaiming(int width, int height) => PngWithPixelData(width, height, [0, 1, 2, 3, 4]);

    /// <summary>
    /// A baseline grey JPEG 8 pixels wide and 16 tall: the top 8x8 block is 128, the bottom one 140.
    /// Tiny hand-made Huffman tables keep it to a few bytes of coded data.
    /// </summary>
    public static byte[] GreyJpegTopDarker()
    {
        var quantisation = new byte[64];
        Array.Fill(quantisation, (byte)1);
        quantisation[0] = 8;
        return
        [
            0xFF, 0xD8,
            0xFF, 0xDB, 0x00, 0x43, 0x00, .. quantisation,
            0xFF, 0xC0, 0x00, 0x0B, 0x08, 0x00, 0x10, 0x00, 0x08, 0x01, 0x01, 0x11, 0x00,
            // DC table 0: two 2-bit codes, for categories 0 and 4.
            0xFF, 0xC4, 0x00, 0x15, 0x00, 0x00, 0x02, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00, 0x04,
            // AC table 0: one 1-bit code, end of block.
            0xFF, 0xC4, 0x00, 0x14, 0x10, 0x01, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x00,
            0xFF, 0xDA, 0x00, 0x08, 0x01, 0x01, 0x00, 0x00, 0x3F, 0x00,
            // Block 1: DC 0, end. Block 2: DC +12 (category 4, bits 1100), end. Padded with ones.
            0x0E, 0x3F,
            0xFF, 0xD9,
        ];
    }

    private static byte[] PngWithPixelData(int width, int height, byte[] filteredRows)
    {
        var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR", header);
        var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            zlib.Write(filteredRows);
        }

        WriteChunk(output, "IDAT", compressed.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        output.Write(word);
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
