namespace Campus.Ui.Raylib.Text;

/// <summary>
/// The pixel sizes glyph atlases are made at. A run is drawn from the atlas nearest its size on
/// screen, so text stays crisp at every window scale while only a handful of atlases exist.
/// </summary>
internal static class FontSizeBuckets
{
    public const int Smallest = 8;

    /// <summary>Above this, glyphs are scaled up from the largest atlas rather than baking a bigger one.</summary>
    public const int Largest = 192;

    public static int For(float pixelSize)
    {
        // A zoomed viewport's scale carries float noise (34.999998 for 35): sizes within a thousandth of
        // a pixel are one size, so a zoomed label gets the atlas the same size gets unzoomed.
        pixelSize = MathF.Round(pixelSize * 1000) / 1000;
        if (!(pixelSize > Smallest))
        {
            return Smallest;
        }

        var step = pixelSize switch
        {
            <= 24 => 1,
            <= 48 => 2,
            <= 96 => 4,
            _ => 8,
        };
        var bucket = (int)MathF.Round(pixelSize / step) * step;
        return Math.Min(bucket, Largest);
    }
}
