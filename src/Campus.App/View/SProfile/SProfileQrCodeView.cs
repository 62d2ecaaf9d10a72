using Campus.App.Model;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Rendering;
using QRCoder;

namespace Campus.App.View.SProfile;

/// <summary>
/// Draws the student's own identifier from the profile as a QR code into the picture on its node,
/// again whenever the identifier changes. Without an identifier the picture is hidden and
/// <see cref="missing"/> is shown in its place.
/// </summary>
public sealed class SProfileQrCodeView : MainElement
{
    // Pixels per module: crisp when the picture is drawn a few hundred units wide.
    private const int ModulePixels = 8;

    public UiNode? missing;

    private string? _shown;

    /// <summary>The text the picture currently encodes; empty while there is none.</summary>
    public string Encoded => _shown ?? "";

    protected override void Update(float deltaTime)
    {
        var student = app.model.studentResData;
        var text = string.IsNullOrWhiteSpace(student.qr_code) ? "" : student.qr_code.Trim();
        if (text == _shown)
        {
            return;
        }

        _shown = text;
        var image = Node.GetComponent<UiImage>();
        if (image == null)
        {
            return;
        }

        image.SetPicture(text.Length == 0 ? null : Render(text));
        image.Color = text.Length == 0 ? UiColor.Transparent : UiColor.White;
        missing?.SetActive(text.Length == 0);
    }

    /// <summary>Dark modules on white, with the standard quiet zone of four modules around the code.</summary>
    public static UiTexture Render(string text)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var matrix = data.ModuleMatrix;
        var modules = matrix.Count;
        var side = modules * ModulePixels;
        var px = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            var row = matrix[y / ModulePixels];
            for (var x = 0; x < side; x++)
            {
                var dark = row[x / ModulePixels];
                var i = ((y * side) + x) * 4;
                var v = dark ? (byte)0x1B : (byte)0xFF;
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = 255;
            }
        }

        return new UiTexture(side, side, px) { Source = "qr" };
    }
}
