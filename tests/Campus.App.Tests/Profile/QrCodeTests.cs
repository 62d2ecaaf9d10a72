/*
 * Checks the student's QR code in two ways: through the open panel, which draws the identifier
 * held in the model, and through Render alone. The pictures are judged by sampling single pixels
 * at module positions, with Dark and ModuleCount turning pixels into modules.
 */
using Campus.App.Tests.Support;
using Campus.App.View.SProfile;
using static Campus.App.Notifications.SProfileNotifications;

namespace Campus.App.Tests.Profile;

public sealed class QrCodeTests
{
    [Fact]
    public async Task The_panel_shows_a_code_of_the_students_own_identifier()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_qr);
        t.Host.Step();

        var view = t.Get<SProfileQrCodeView>("sProfileQrCode");
        Assert.Equal("campus:user:7", view.Encoded);
        var picture = t.Host.ImageOf("sProfileQrCode");
        Assert.NotNull(picture);
        Assert.False(t.Host.IsVisible("sProfileQrMissing"));

        // A finder pattern in the top-left corner inside a white quiet zone of four modules.
        var module = picture!.Width / ModuleCount(picture.Width);
        // The quiet zone fills modules 0 to 3, so the seven-module finder spans 4 to 10. Its outer
        // ring is dark at both ends, and module 5 falls on the light ring inside it.
        Assert.True(Dark(picture, 0, 0) is false);
        Assert.True(Dark(picture, 4 * module, 4 * module));
        Assert.True(Dark(picture, 10 * module, 10 * module));
        Assert.False(Dark(picture, 5 * module, 5 * module));
    }

    [Fact]
    public async Task A_new_identifier_redraws_the_code_and_none_shows_the_notice()
    {
        using var t = await TestApp.SignedInAs();
        t.Notify(s_profile_open_qr);
        t.Host.Step();
        var first = t.Host.ImageOf("sProfileQrCode");

        t.Model.studentResData.qr_code = "campus:user:1234567";
        t.Host.Step();
        Assert.NotSame(first, t.Host.ImageOf("sProfileQrCode"));

        // An identifier of spaces alone counts as none: the picture is removed and the notice
        // appears.
        t.Model.studentResData.qr_code = "  ";
        t.Host.Step();
        Assert.Null(t.Host.ImageOf("sProfileQrCode"));
        Assert.True(t.Host.IsVisible("sProfileQrMissing"));
    }

    [Theory]
    [InlineData("campus:user:7")]
    [InlineData("a much longer identifier that needs a larger version of the code: 0123456789")]
    public void A_code_is_whole_modules_with_its_timing_pattern(string text)
    {
        var picture = SProfileQrCodeView.Render(text);
        Assert.Equal(picture.Width, picture.Height);
        var modules = ModuleCount(picture.Width);
        var size = picture.Width / modules;
        // Without the quiet zone of 4 + 4 modules, a symbol measures 21 modules or a multiple of 4
        // more.
        Assert.Equal(0, (modules - 8 - 21) % 4);

        // Row 6 of the symbol alternates dark and light between the finder patterns.
        for (var x = 8; x < modules - 8 - 8; x++)
        {
            // Adding 4 skips the quiet zone, so symbol row 6 is picture row 10.
            Assert.Equal(x % 2 == 0, Dark(picture, (x + 4) * size, 10 * size));
        }
    }

    // Rendered at eight pixels a module.
    private static int ModuleCount(int width) => width / 8;

    /// <summary>
    /// Four bytes a pixel, row by row; the red byte alone decides.
    /// </summary>
    private static bool Dark(Campus.Ui.Rendering.UiTexture picture, int x, int y) => picture.Rgba[((y * picture.Width) + x) * 4] < 128;
}
