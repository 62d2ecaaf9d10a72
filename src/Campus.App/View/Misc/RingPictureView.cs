using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Rendering;

namespace Campus.App.View.Misc;

/// <summary>
/// Gives the picture on its node a white ring, so that a radial fill sweeps a round gauge rather
/// than a square; the picture's colour tints it. Drawn in code, so no picture file is needed.
/// </summary>
public sealed class RingPictureView : UiComponent
{
    private const int Side = 256;
    private static readonly Dictionary<int, UiTexture> Rings = [];

    /// <summary>Width of the ring as a share of the picture's side, 0 to 0.5 (0.5 is a full disc).</summary>
    public float thickness = 0.12f;

    protected override void Start()
    {
        var image = Node.GetComponent<UiImage>();
        if (image != null)
        {
            image.SetPicture(Ring(thickness));
        }
    }

    private static UiTexture Ring(float thickness)
    {
        var key = (int)MathF.Round(Math.Clamp(thickness, 0.01f, 0.5f) * 1000);
        lock (Rings)
        {
            if (Rings.TryGetValue(key, out var cached))
            {
                return cached;
            }

            var outer = Side / 2f;
            var inner = outer - (key / 1000f * Side);
            var px = new byte[Side * Side * 4];
            for (var y = 0; y < Side; y++)
            {
                for (var x = 0; x < Side; x++)
                {
                    var d = MathF.Sqrt(MathF.Pow(x + 0.5f - outer, 2) + MathF.Pow(y + 0.5f - outer, 2));

                    // One pixel of soft edge on both rims keeps the ring smooth when scaled down.
                    var a = Math.Clamp(outer - d, 0f, 1f) * Math.Clamp(d - inner, 0f, 1f);
                    var i = ((y * Side) + x) * 4;
                    px[i] = px[i + 1] = px[i + 2] = 255;
                    px[i + 3] = (byte)(a * 255);
                }
            }

            var ring = new UiTexture(Side, Side, px) { Source = "ring" };
            Rings[key] = ring;
            return ring;
        }
    }
}
