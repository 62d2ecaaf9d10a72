using Campus.Ui.Rendering;

namespace Campus.Ui.Gallery;

/// <summary>
/// The pictures the gallery layout names, drawn in code so the gallery needs no files: give
/// <see cref="Resolve"/> as the loader's picture source.
/// </summary>
public static class GalleryPictures
{
    public const string Folder = "gallery/";

    /// <summary>"gallery/checker.png", "gallery/gradient.png" or "gallery/disc.png"; null for anything else.</summary>
    public static UiTexture? Resolve(string path) => path switch
    {
        Folder + "checker.png" => Make(64, 64, path, (x, y) => ((x / 8) + (y / 8)) % 2 == 0 ? (230, 230, 230, 255) : (120, 120, 120, 255)),
        Folder + "gradient.png" => Make(64, 64, path, (x, y) => ((byte)(x * 4), (byte)(y * 4), 200, 255)),
        Folder + "disc.png" => Make(64, 64, path, (x, y) => ((x - 31.5) * (x - 31.5)) + ((y - 31.5) * (y - 31.5)) <= 32 * 32 ? (255, 255, 255, 255) : (0, 0, 0, 0)),
        _ => null,
    };

    private static UiTexture Make(int w, int h, string name, Func<int, int, (int R, int G, int B, int A)> pixel)
    {
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                var i = ((y * w) + x) * 4;
                rgba[i] = (byte)r;
                rgba[i + 1] = (byte)g;
                rgba[i + 2] = (byte)b;
                rgba[i + 3] = (byte)a;
            }
        }

        return new UiTexture(w, h, rgba) { Source = name };
    }
}
