using Campus.Ui.Rendering;
using StbImageSharp;

namespace Campus.Ui.Platform.Imaging;

/// <summary>
/// Decodes downloaded pictures (PNG, JPEG, BMP, GIF, TGA) with a managed decoder, so hostile bytes
/// cannot corrupt memory. Caps are checked before the pixels are decoded: the byte count first,
/// then the dimensions from the header, so a small file claiming a huge picture costs nothing.
/// </summary>
public static class PictureDecoder
{
    public static UiTexture Decode(ReadOnlySpan<byte> data, int maxBytes, int maxPixels)
    {
        if (data.IsEmpty)
        {
            throw new PictureDecodeException("picture data is empty");
        }

        if (data.Length > maxBytes)
        {
            throw new PictureDecodeException($"picture data is {data.Length} bytes, over the cap of {maxBytes}");
        }

        var bytes = data.ToArray();
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception ex)
        {
            throw new PictureDecodeException($"picture header is unreadable: {ex.Message}", ex);
        }

        if (info is not { } header)
        {
            throw new PictureDecodeException("not a picture of a known format");
        }

        if (header.Width <= 0 || header.Height <= 0)
        {
            throw new PictureDecodeException($"picture has no pixels ({header.Width}x{header.Height})");
        }

        if ((long)header.Width * header.Height > maxPixels)
        {
            throw new PictureDecodeException($"picture is {header.Width}x{header.Height}, over the cap of {maxPixels} pixels");
        }

        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            throw new PictureDecodeException($"picture could not be decoded: {ex.Message}", ex);
        }

        if (result?.Data is null || result.Width != header.Width || result.Height != header.Height
            || result.Data.Length != (long)result.Width * result.Height * 4)
        {
            throw new PictureDecodeException("picture decoded to an unexpected size");
        }

        return new UiTexture(result.Width, result.Height, result.Data);
    }
}
