/*
 * Draws small PNG images from nothing but their name and keeps them in memory. Get checks the
 * name, looks in the cache, and otherwise picks a drawing method by the name's stem. Each drawing
 * method fills an RGB buffer pixel by pixel through Set and passes it to Png.Encode. The same name
 * has to give the same pixels, so nothing random or time-dependent may enter the drawing.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Campus.Server.Media;

/// <summary>Pictures the server serves under /api/v2/media/: language flags ("flag-en.png") and generated
/// avatars ("avatar-SEED.png", a symmetric 5×5 pattern in a colour derived from the seed). They are made in
/// memory from their name, so every instance serves the same bytes without shared files.</summary>
public sealed class Pictures
{
    public const string PathPrefix = "/api/v2/media/";
    private readonly ConcurrentDictionary<string, (byte[] Png, string ETag)> _cache = new(StringComparer.Ordinal);

    public static bool IsValidName(string name)
    {
        // The shortest name is one character plus ".png", hence 5.
        if (name.Length is < 5 or > 64 || !name.EndsWith(".png", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var ch in name.AsSpan(0, name.Length - 4))
        {
            if (!(ch is >= 'a' and <= 'z' or >= '0' and <= '9' or '-'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Null means the name is malformed or stands for no picture. The array returned is the cached
    /// one, so callers must not change it.
    /// </summary>
    public (byte[] Png, string ETag)? Get(string name)
    {
        if (!IsValidName(name))
        {
            return null;
        }

        if (_cache.TryGetValue(name, out var hit))
        {
            return hit;
        }

        // Drops ".png", which IsValidName has guaranteed. "avatar-user-7.png" gives the seed
        // "user-7"; "avatar-.png" has an empty seed and gives null.
        var stem = name[..^4];
        byte[]? png = stem switch
        {
            "flag-en" => FlagUnitedKingdom(),
            "flag-uk" => FlagUkraine(),
            _ when stem.StartsWith("avatar-", StringComparison.Ordinal) && stem.Length > 7 => Avatar(stem[7..]),
            _ => null,
        };
        if (png == null)
        {
            return null;
        }

        // The tag is the start of the hash of the PNG bytes, in the quotes HTTP requires, so it
        // changes whenever the drawing does.
        var entry = (png, "\"" + Convert.ToHexString(SHA256.HashData(png))[..20].ToLowerInvariant() + "\"");
        // Names come from requests and avatar seeds are nearly unlimited, so the cache stops
        // growing here; later pictures are drawn anew on each call.
        if (_cache.Count < 4096)
        {
            _cache[name] = entry;
        }

        return entry;
    }

    private static byte[] FlagUkraine()
    {
        const int w = 96, h = 64;
        var px = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                Set(px, w, x, y, y < h / 2 ? ((byte)0x00, (byte)0x57, (byte)0xB7) : ((byte)0xFF, (byte)0xD7, (byte)0x00));
            }
        }

        return Png.Encode(w, h, px);
    }

    private static byte[] FlagUnitedKingdom()
    {
        const int w = 96, h = 48;
        var px = new byte[w * h * 3];
        (byte, byte, byte) blue = (0x01, 0x21, 0x69), red = (0xC8, 0x10, 0x2E), white = (0xFF, 0xFF, 0xFF);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Coordinates in flag units: 60 × 30.
                double fx = (x + 0.5) * 60.0 / w, fy = (y + 0.5) * 30.0 / h;
                // Layers are painted from back to front, each overwriting the last: blue, white
                // diagonals, red diagonals, white cross, red cross. Reordering the tests changes
                // the picture.
                var c = blue;
                // Diagonals: distance to the lines y = x/2 and y = 30 - x/2, in flag units.
                double d1 = Math.Abs(fy - fx / 2) / Math.Sqrt(1.25), d2 = Math.Abs(fy - (30 - fx / 2)) / Math.Sqrt(1.25);
                if (d1 < 3 || d2 < 3)
                {
                    c = white;
                }
                // The red diagonals, offset (counterchanged) as on the real flag.
                var left = fx < 30; var top = fy < 15;
                // The sign tells the side of the diagonal: y grows downwards, so a positive value
                // lies below the line. Red is laid on one side only, and the side swaps at the
                // middle of the flag.
                var s1 = fy - fx / 2; var s2 = fy - (30 - fx / 2);
                if (d1 < 2 && (left ? s1 > 0 : s1 < 0) && d1 > 0)
                {
                    c = red;
                }

                if (d2 < 2 && (left ? s2 < 0 : s2 > 0) && d2 > 0)
                {
                    c = red;
                }

                _ = top;
                if (Math.Abs(fx - 30) < 5 || Math.Abs(fy - 15) < 5)
                {
                    c = white;
                }

                if (Math.Abs(fx - 30) < 3 || Math.Abs(fy - 15) < 3)
                {
                    c = red;
                }

                Set(px, w, x, y, c);
            }
        }

        return Png.Encode(w, h, px);
    }

    private static byte[] Avatar(string seed)
    {
        const int size = 128, cells = 5, margin = 14;
        // Byte 0 picks the hue; the 15 low bits from byte 1 onwards switch the cells of the three
        // independent columns.
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(seed));
        var (r, g, b) = Hsl(hash[0] / 255.0 * 360.0, 0.55, 0.5);
        (byte, byte, byte) bg = (0xF0, 0xF0, 0xF0), fg = (r, g, b);
        var px = new byte[size * size * 3];
        // (128 - 28) / 5 = 20 pixels, without remainder.
        var cell = (size - 2 * margin) / cells;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var c = bg;
                int cx = (x - margin) / cell, cy = (y - margin) / cell;
                // Integer division rounds towards zero, so x = 13 also gives cx = 0; the margin
                // tests keep such pixels out. At the far side x = 114 gives cx = 5, which is
                // excluded.
                if (x >= margin && y >= margin && cx < cells && cy < cells)
                {
                    var col = cx < 3 ? cx : 4 - cx; // mirror
                    // Runs from 0 to 14. For cx = 4, cy = 2 the column mirrors to 0, so bit 6 of
                    // hash[1] decides.
                    var bit = cy * 3 + col;
                    if ((hash[1 + bit / 8] >> (bit % 8) & 1) == 1)
                    {
                        c = fg;
                    }
                }
                Set(px, size, x, y, c);
            }
        }

        return Png.Encode(size, size, px);
    }

    /// <summary>
    /// Takes h in degrees, s and l from 0 to 1. A hue of 360 falls to the last arm with x = 0 and
    /// gives the same red as 0. With s = 0.55 and l = 0.5 channels lie between 57 and 198.
    /// </summary>
    private static (byte, byte, byte) Hsl(double h, double s, double l)
    {
        var c = (1 - Math.Abs(2 * l - 1)) * s;
        var hp = h / 60.0;
        var x = c * (1 - Math.Abs(hp % 2 - 1));
        var (r1, g1, b1) = hp switch
        {
            < 1 => (c, x, 0.0),
            < 2 => (x, c, 0.0),
            < 3 => (0.0, c, x),
            < 4 => (0.0, x, c),
            < 5 => (x, 0.0, c),
            _ => (c, 0.0, x),
        };
        var m = l - c / 2;
        return ((byte)Math.Round((r1 + m) * 255), (byte)Math.Round((g1 + m) * 255), (byte)Math.Round((b1 + m) * 255));
    }

    private static void Set(byte[] px, int w, int x, int y, (byte R, byte G, byte B) c)
    {
        // Pixels are stored row by row, three bytes each, the layout Png.Encode expects.
        var i = (y * w + x) * 3;
        px[i] = c.R; px[i + 1] = c.G; px[i + 2] = c.B;
    }
}
