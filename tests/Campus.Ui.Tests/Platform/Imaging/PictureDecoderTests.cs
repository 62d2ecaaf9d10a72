/*
 * Checks that PictureDecoder turns PNG and JPEG bytes into RGBA textures, and that it refuses
 * unusable or oversized input with a PictureDecodeException. TestPictures builds the inputs in
 * memory, and the two numbers given to Decode cap the input bytes and the pixels.
 */
using Campus.Ui.Platform.Imaging;

namespace Campus.Ui.Tests.Platform.Imaging;

public class PictureDecoderTests
{
    [Fact]
    public void Decodes_png_to_rgba_with_the_top_row_first()
    {
        // Top row red, bottom row blue, right column half transparent.
        var png = TestPictures.Png(3, 2, (x, y) => (y == 0 ? (byte)255 : (byte)0, 0, y == 1 ? (byte)255 : (byte)0, x == 2 ? (byte)128 : (byte)255));

        var texture = PictureDecoder.Decode(png, 1 << 20, 1 << 20);

        Assert.Equal(3, texture.Width);
        Assert.Equal(2, texture.Height);
        // A pixel takes 4 bytes and a row of three takes 12, so pixel (2, 0) starts at byte 8 and
        // the second row at byte 12.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.Rgba[0..4]);
        // Red stays 255 at alpha 128, so colours are not premultiplied.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, texture.Rgba[8..12]);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, texture.Rgba[12..16]);
    }

    [Fact]
    public void Decodes_jpeg_to_rgba_with_the_top_row_first()
    {
        var texture = PictureDecoder.Decode(TestPictures.GreyJpegTopDarker(), 1 << 20, 1 << 20);

        Assert.Equal((8, 16), (texture.Width, texture.Height));
        // The block is coded as 128; the range leaves room for rounding in the decoder.
        Assert.InRange(texture.Rgba[0], 126, 130);
        Assert.Equal(texture.Rgba[0], texture.Rgba[1]);
        Assert.Equal(255, texture.Rgba[3]);
        // Row 15 of 8 pixels at 4 bytes starts at byte 480, inside the lower block coded as 140.
        Assert.InRange(texture.Rgba[(15 * 8 * 4) + 0], 138, 142);
    }

    /// <summary>
    /// The cap rows break one limit each: 10 x 10 is 100 pixels, one more than the 99 allowed, with
    /// bytes to spare.
    /// </summary>
    public static TheoryData<string, byte[], int, int> Refused => new()
    {
        { "empty", [], 1000, 1000 },
        { "garbage", "not a picture at all, just text"u8.ToArray(), 1000, 1000 },
        { "truncated png", TestPictures.Png(4, 4, (_, _) => (1, 2, 3, 4))[..40], 1000, 1000 },
        { "truncated jpeg", TestPictures.GreyJpegTopDarker()[..30], 1000, 1000 },
        { "over the byte cap", TestPictures.Png(4, 4, (_, _) => (1, 2, 3, 4)), 10, 1000 },
        { "over the pixel cap", TestPictures.Png(10, 10, (_, _) => (1, 2, 3, 4)), 10_000, 99 },
        // A few bytes claiming 4 giga-pixels: refused from the header, nothing allocated.
        { "huge header", TestPictures.PngClaiming(65536, 65536), 10_000, 16_000_000 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Refuses_what_is_no_acceptable_picture(string what, byte[] data, int maxBytes, int maxPixels)
    {
        var error = Assert.Throws<PictureDecodeException>(() => PictureDecoder.Decode(data, maxBytes, maxPixels));
        // Passing the label as the message names the failing row.
        Assert.False(string.IsNullOrWhiteSpace(error.Message), what);
    }
}
