/*
 * Rasterises two star textures on the CPU, each on first request, then shares that instance. Draw
 * takes corner lists from Points, tests sample points of each pixel with Inside and stores the
 * share of hits as alpha. Corners and samples use the same pixel coordinates, so the radii must
 * fit Side.
 */
using Campus.Ui.Rendering;

namespace Campus.App.Helpers;

/// <summary>A five-pointed star drawn in code in white (the image's colour tints it): filled for a favourite,
/// an outline otherwise.</summary>
public static class StarPictures
{
    private const int Side = 96;
    private static readonly Lazy<UiTexture> FilledStar = new(() => Draw("star-filled", false));
    private static readonly Lazy<UiTexture> OutlineStar = new(() => Draw("star-outline", true));

    public static UiTexture Filled => FilledStar.Value;

    public static UiTexture Outline => OutlineStar.Value;

    private static UiTexture Draw(string name, bool outline)
    {
        var outer = Points(44);
        var inner = Points(30);
        var px = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                var a = 0f;
                for (var s = 0; s < 4; s++)
                {
                    // Samples sit at offsets 0.25 and 0.75 on both axes to soften edges: two hits
                    // of four give alpha 127.
                    var (sx, sy) = (x + 0.25f + (0.5f * (s & 1)), y + 0.25f + (0.5f * (s >> 1)));
                    // Testing at sy - 2 shifts the hole two pixels down.
                    var within = Inside(outer, sx, sy) && !(outline && Inside(inner, sx, sy - 2));
                    a += within ? 1 : 0;
                }

                var i = ((y * Side) + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp(a / 4 * 255, 0, 255);
            }
        }

        return new UiTexture(Side, Side, px) { Source = name };
    }

    // The ten corners of a star of this outer radius, first point up (y grows downwards in the picture).
    private static (float X, float Y)[] Points(float radius)
    {
        var p = new (float, float)[10];
        for (var k = 0; k < 10; k++)
        {
            var r = k % 2 == 0 ? radius : radius * 0.42f;
            var angle = (-MathF.PI / 2) + (k * MathF.PI / 5);
            // The extra 4 balances the height: at radius 44 the tip is at y 8, the lowest corners
            // near 87.6.
            p[k] = ((Side / 2f) + (r * MathF.Cos(angle)), (Side / 2f) + 4 + (r * MathF.Sin(angle)));
        }

        return p;
    }

    private static bool Inside((float X, float Y)[] poly, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            // Only edges that straddle y count, so the divisor is never zero; an odd number of
            // crossings to the right means inside.
            if ((poly[i].Y > y) != (poly[j].Y > y) && x < ((poly[j].X - poly[i].X) * (y - poly[i].Y) / (poly[j].Y - poly[i].Y)) + poly[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
