/*
 * Turns the picture names in a layout into textures; UiComposer hands Find to the layout loader
 * for this. The composer keeps one instance, so the cache outlives a reload of the layout.
 */
using Campus.Ui.Gallery;
using Campus.Ui.Platform.Imaging;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Rendering;

namespace Campus.Desktop.Composition;

/// <summary>Pictures a layout names: the toolkit's built-in ones, else files from the resource store, decoded once each.</summary>
public sealed class LayoutPictures(IResourceStore store, HttpWebRequestOptions limits)
{
    private readonly Dictionary<string, UiTexture?> _cache = new(StringComparer.Ordinal);

    public UiTexture? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Held through loading and decoding too, so two threads asking for one name cannot both
        // decode it.
        lock (_cache)
        {
            if (!_cache.TryGetValue(name, out var texture))
            {
                texture = GalleryPictures.Resolve(name);
                if (texture == null)
                {
                    var bytes = store.LoadBytes(name);
                    texture = bytes == null ? null : PictureDecoder.Decode(bytes, limits.MaxPictureBytes, limits.MaxPicturePixels);
                }
                // A null is kept as well, so a missing picture is looked up once.
                _cache[name] = texture;
            }

            return texture;
        }
    }
}
