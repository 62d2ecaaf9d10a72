/*
 * Wraps raw RGB pixels in a PNG file. Encode puts a filter byte before each row, compresses the
 * rows, then writes the signature and three chunks, in the order the format demands. Chunk frames
 * each one with its length and a checksum from the table-driven Crc.
 */
using System.IO.Compression;
using System.Text;

namespace Campus.Server.Media;

/// <summary>A minimal PNG encoder: 8-bit RGB, no interlace, filter 0, zlib from the BCL.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Returns the running value without the final inversion, which Chunk applies.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    public static byte[] Encode(int w, int h, byte[] rgb)
    {
        // Each row has one extra leading byte, left at 0 for "no filter": a width of 96 takes 289
        // bytes.
        var raw = new byte[(w * 3 + 1) * h];
        for (var y = 0; y < h; y++)
        {
            Buffer.BlockCopy(rgb, y * w * 3, raw, y * (w * 3 + 1) + 1, w * 3);
        }

        using var z = new MemoryStream();
        // Must be disposed before z is read, since closing writes the last compressed data and the
        // zlib checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            zs.Write(raw);
        }

        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 2; // 8-bit, RGB
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// PNG stores integers with the highest byte first.
    /// </summary>
    private static void BE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, (uint)data.Length);
        s.Write(len);
        // Type and data share one buffer because the checksum covers both, but not the length.
        var td = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, td);
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, Crc(td) ^ 0xFFFFFFFFu);
        s.Write(crc);
    }
}
