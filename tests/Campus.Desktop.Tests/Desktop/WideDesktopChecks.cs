using System.Numerics;
using Campus.Desktop.Tests.Running;
using StbImageSharp;

namespace Campus.Desktop.Tests.Desktop;

/// <summary>
/// The wide layout through a real window manager: in a wide window the buttons of tests/Layouts/wide
/// stand at their wide places on a canvas as tall as the design and as wide as the window's aspect, and
/// a click at the centre of what is drawn presses that button; a typed sign-up survives a resize to
/// wide and back.
/// </summary>
public sealed class WideDesktopChecks : IDisposable
{
    private const float DesignHeight = 1920;
    private static readonly (int R, int G, int B) On = (0x00, 0xAA, 0x3C);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-wide-" + Guid.NewGuid().ToString("N"));

    /// <summary>Name → the monitor, its dots per inch and the size asked for, in screen units.</summary>
    private static readonly Dictionary<string, ((int, int) Monitor, int Dpi, string Ask)> Cases = new()
    {
        ["1366x768"] = ((1600, 1000), 96, "1366x768"),
        ["1920x1080"] = ((2200, 1300), 96, "1920x1080"),
        ["2560x1440 at content scale 2"] = ((2800, 1700), 192, "1280x720"),
    };

    public static TheoryData<string> Sizes => [.. Cases.Keys];

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [DesktopTheory]
    [MemberData(nameof(Sizes))]
    public void Clicks_land_on_the_buttons_where_the_wide_layout_draws_them(string name)
    {
        // The picture and the pointer are both in the X server's pixels; a content scale only changes how the app draws.
        var (monitor, dpi, ask) = Cases[name];
        using var desktop = PrivateDesktop.Start([monitor], dpi);
        using var app = new DesktopApp(desktop, _data, "--layout", CampusProcess.LayoutFolder("wide"), "--window-size", ask);
        app.ParkPointer();
        ImageResult? picture = null;
        Vector4[] expected = [];
        var buttons = new[] { (0xC8, 0x28, 0x28), (0x28, 0x28, 0xC8), (0xC8, 0x8C, 0x00) };
        var drawn = PrivateDesktop.WaitFor(
            () =>
            {
                picture = app.Picture();
                expected = Expected(picture.Width, picture.Height);
                return picture.Width > picture.Height * 1.25f && buttons.Select((b, i) => Matches(Box(picture, b), expected[i])).All(m => m);
            },
            TimeSpan.FromSeconds(15));
        if (!drawn)
        {
            app.SavePicture($"wide-{name.Replace(' ', '-')}.png");
        }

        Assert.True(drawn, $"the wide buttons are not where the wide layout puts them in a {picture?.Width}x{picture?.Height} window: {string.Join(", ", buttons.Select(b => Box(picture!, b)))}; {app.Log}");
        var centres = expected.Select(e => ((int)(e.X + (e.Z / 2)), (int)(e.Y + (e.W / 2)))).ToArray();
        for (var i = 0; i < centres.Length; i++)
        {
            var (x, y) = centres[i];
            app.Click(x, y);
            app.ParkPointer();
            Assert.True(PrivateDesktop.WaitFor(() => Near(At(app.Picture(), x, y), On), TimeSpan.FromSeconds(5)), $"a click at the drawn centre of button {i + 1} ({x},{y}) did not press it");
            var after = app.Picture();
            for (var j = i + 1; j < centres.Length; j++)
            {
                Assert.False(Near(At(after, centres[j].Item1, centres[j].Item2), On), $"clicking button {i + 1} pressed button {j + 1} too");
            }
        }

        Assert.True(app.Running, app.Log);
    }

    [DesktopTheory]
    [InlineData("wide-sign-up.flow")]
    public void A_sign_up_typed_half_way_keeps_text_caret_and_focus_through_a_resize_to_wide_and_back(string flow)
    {
        using var desktop = PrivateDesktop.Start([(1600, 1000)]);
        var file = Path.Combine(AppContext.BaseDirectory, "Flows", flow);
        using var app = new DesktopApp(desktop, _data, "--flow", file, "--shots", Path.Combine(_data, "shots"), "--window-size", "540x960", "--server", "http://127.0.0.1:9/api/v2");
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(60)), "the flow did not finish");
        Assert.Contains("flow passed", app.Log, StringComparison.Ordinal);
    }

    /// <summary>The pixel rectangles of the three buttons at their wide places, for a surface of this size.</summary>
    private static Vector4[] Expected(int width, int height)
    {
        var scale = height / DesignHeight;
        var units = MathF.Round(DesignHeight * width / height);
        Vector4 Px(float x, float y, float w, float h) => new(x * scale, y * scale, w * scale, h * scale);
        return [Px(0, 0, 240, DesignHeight), Px((units - 400) / 2, (DesignHeight - 300) / 2, 400, 300), Px(units - 340, 40, 300, 200)];
    }

    private static bool Matches((int MinX, int MinY, int MaxX, int MaxY) box, Vector4 r)
    {
        const float slack = 3;
        return box.MaxX >= 0
            && MathF.Abs(box.MinX - r.X) <= slack && MathF.Abs(box.MinY - r.Y) <= slack
            && MathF.Abs(box.MaxX + 1 - (r.X + r.Z)) <= slack && MathF.Abs(box.MaxY + 1 - (r.Y + r.W)) <= slack;
    }

    private static (int MinX, int MinY, int MaxX, int MaxY) Box(ImageResult p, (int R, int G, int B) colour)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
            {
                if (Near(At(p, x, y), colour))
                {
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
        }

        return (minX, minY, maxX, maxY);
    }

    private static (int R, int G, int B) At(ImageResult p, int x, int y)
    {
        var i = ((y * p.Width) + x) * 4;
        return (p.Data[i], p.Data[i + 1], p.Data[i + 2]);
    }

    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 6 && Math.Abs(a.G - b.G) <= 6 && Math.Abs(a.B - b.B) <= 6;
}
