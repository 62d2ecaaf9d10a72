using Campus.Ui.Rendering;

namespace Campus.App.Helpers;

/// <summary>
/// The small pictures of the settings inputs, drawn in code in their own colours (an image's colour
/// still tints them): a grey cross in a ring that clears the input, and a red disc with an
/// exclamation mark that flags it.
/// </summary>
public static class IconPictures
{
    private const int Side = 96;

    // The drawings are laid out for a 96-unit square and shrunk by this much, so the picture keeps a
    // margin inside the button's touch area.
    private const float Scale = 1.5f;
    private static readonly Lazy<UiTexture> Clear = new(() => Draw("clear-input", ClearCoverage, (0x9A, 0xA1, 0xB0)));
    private static readonly Lazy<UiTexture> Warning = new(() => Draw("warning", WarningCoverage, (0xD9, 0x3A, 0x40)));

    public static UiTexture ClearInput => Clear.Value;

    public static UiTexture WarningSign => Warning.Value;

    private static UiTexture Draw(string name, Func<float, float, float> coverage, (byte R, byte G, byte B) colour)
    {
        var px = new byte[Side * Side * 4];
        for (var y = 0; y < Side; y++)
        {
            for (var x = 0; x < Side; x++)
            {
                // Four samples a pixel keep the edges smooth when the picture is scaled down.
                var a = 0f;
                for (var s = 0; s < 4; s++)
                {
                    a += coverage(x + 0.25f + (0.5f * (s & 1)), y + 0.25f + (0.5f * (s >> 1)));
                }

                var i = ((y * Side) + x) * 4;
                px[i] = colour.R;
                px[i + 1] = colour.G;
                px[i + 2] = colour.B;
                px[i + 3] = (byte)Math.Clamp(a / 4 * 255, 0, 255);
            }
        }

        return new UiTexture(Side, Side, px) { Source = name };
    }

    private static float ClearCoverage(float x, float y)
    {
        var (dx, dy) = ((x - (Side / 2f)) * Scale, (y - (Side / 2f)) * Scale);
        var r = MathF.Sqrt((dx * dx) + (dy * dy));
        var ring = r is <= 44 and >= 37 ? 1f : 0f;

        // The two strokes of the cross, each a band along a diagonal.
        var cross = MathF.Abs(dx) <= 17 && MathF.Abs(dy) <= 17 && (MathF.Abs(dx - dy) <= 5 || MathF.Abs(dx + dy) <= 5) ? 1f : 0f;
        return MathF.Max(ring, cross);
    }

    private static float WarningCoverage(float x, float y)
    {
        var (dx, dy) = ((x - (Side / 2f)) * Scale, (y - (Side / 2f)) * Scale);
        var r = MathF.Sqrt((dx * dx) + (dy * dy));
        if (r > 44)
        {
            return 0;
        }

        // The mark is cut out of the disc: a bar above a dot (y grows downwards in the picture).
        var bar = MathF.Abs(dx) <= 5 && dy >= -26 && dy <= 8;
        var dot = MathF.Sqrt((dx * dx) + ((dy - 20) * (dy - 20))) <= 6;
        return bar || dot ? 0 : 1;
    }
}
