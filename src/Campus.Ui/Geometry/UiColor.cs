using System.Globalization;

namespace Campus.Ui.Geometry;

/// <summary>Straight-alpha RGBA colour, 8 bits a channel.</summary>
public readonly record struct UiColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly UiColor White = new(255, 255, 255);
    public static readonly UiColor Black = new(0, 0, 0);
    public static readonly UiColor Transparent = new(0, 0, 0, 0);

    /// <summary>
    /// The theme colour this value came from (0: none). It travels with the value through fields and
    /// clones, so whoever reads a colour property gets that theme colour in the scheme shown now.
    /// Equality ignores it: two colours that look the same are the same.
    /// </summary>
    public ushort Slot { get; init; }

    /// <summary>A changed alpha is no longer the theme's colour, so it keeps no slot.</summary>
    public UiColor WithAlpha(float alpha) => new(R, G, B, (byte)Math.Clamp(MathF.Round(A * alpha), 0, 255));

    public bool Equals(UiColor other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override int GetHashCode() => (R << 24) | (G << 16) | (B << 8) | A;

    public UiColor Multiply(UiColor other) => new(
        (byte)(R * other.R / 255),
        (byte)(G * other.G / 255),
        (byte)(B * other.B / 255),
        (byte)(A * other.A / 255));

    /// <summary>HSL lightness, 0 (black) to 1 (white).</summary>
    public float Lightness => (Math.Max(R, Math.Max(G, B)) + Math.Min(R, Math.Min(G, B))) / 510f;

    /// <summary>The same hue and saturation with the HSL lightness moved by <paramref name="delta"/> (clamped to 0..1); alpha kept.</summary>
    public UiColor ShiftLightness(float delta)
    {
        if (delta == 0)
        {
            return this;
        }

        float r = R / 255f, g = G / 255f, b = B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var l = (max + min) / 2;
        var d = max - min;
        float h = 0, s = 0;
        if (d > 0)
        {
            s = l > 0.5f ? d / (2 - max - min) : d / (max + min);
            h = max == r ? ((g - b) / d) + (g < b ? 6 : 0) : max == g ? ((b - r) / d) + 2 : ((r - g) / d) + 4;
            h /= 6;
        }

        l = Math.Clamp(l + delta, 0, 1);
        var q = l < 0.5f ? l * (1 + s) : l + s - (l * s);
        var p = (2 * l) - q;
        return new UiColor(Channel(p, q, h + (1 / 3f)), Channel(p, q, h), Channel(p, q, h - (1 / 3f)), A);
    }

    private static byte Channel(float p, float q, float t)
    {
        t = t < 0 ? t + 1 : t > 1 ? t - 1 : t;
        var v = t < 1 / 6f ? p + ((q - p) * 6 * t) : t < 0.5f ? q : t < 2 / 3f ? p + ((q - p) * ((2 / 3f) - t) * 6) : p;
        return (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
    }

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParse(string? text, out UiColor color)
    {
        color = default;
        if (string.IsNullOrEmpty(text) || text[0] != '#')
        {
            return false;
        }

        var hex = text.AsSpan(1);
        if (hex.Length == 3)
        {
            Span<char> wide = stackalloc char[6] { hex[0], hex[0], hex[1], hex[1], hex[2], hex[2] };
            return TryParse("#" + new string(wide), out color);
        }

        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (hex.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }

        color = new UiColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static UiColor Parse(string text) =>
        TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");

    public override string ToString() => A == 255 ? $"#{R:X2}{G:X2}{B:X2}" : $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
