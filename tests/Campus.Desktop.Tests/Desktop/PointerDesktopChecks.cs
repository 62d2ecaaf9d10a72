/*
 * Drives the executable with real pointer clicks and judges it only by pictures of its window.
 * Check opens a desktop for one table entry, applies the entry's action, waits until the first
 * screen stands where the layout's scaling puts it, then clicks through both screens. Button
 * positions are measured from the drawn colours and compared with the calculated rectangles, so a
 * shifted or stretched frame fails before any click. After each click the whole row of buttons is
 * compared, which also catches a press that landed on the wrong one.
 */
using System.Numerics;
using Campus.Desktop.Tests.Running;
using StbImageSharp;

namespace Campus.Desktop.Tests.Desktop;

/// <summary>
/// Clicks through a real window manager land on what is drawn under them: the executable shows two
/// screens of buttons (tests/Layouts/pointer), each button is found by its colour in a picture of the
/// window, clicked at the centre of what was drawn, and must be the one, and the only one, pressed.
/// </summary>
public sealed class PointerDesktopChecks : IDisposable
{
    /// <summary>
    /// The size the button rectangles are written in; Drawn scales them evenly to the window and
    /// centres the result.
    /// </summary>
    private static readonly Vector2 Reference = new(1080, 1920);
    private static readonly (int R, int G, int B) On = (0x00, 0xAA, 0x3C);
    private static readonly (int R, int G, int B) ScreenBBackground = (0xD2, 0xE6, 0xF0);

    /// <summary>
    /// Box takes the bounds of every matching pixel, so a button's colour must differ from the rest
    /// of its screen by more than 6 in at least one channel.
    /// </summary>
    private static readonly Button[] ScreenA =
    [
        new("a1", (0xC8, 0x28, 0x28), new(100, 200, 300, 200)),
        new("a2", (0x28, 0x28, 0xC8), new(390, 860, 300, 200)),
        new("a3", (0xC8, 0x8C, 0x00), new(680, 1480, 300, 200)),
    ];

    /// <summary>
    /// Belongs to the first screen but is not in ScreenA, because clicking it replaces the screen
    /// instead of turning it to the On colour.
    /// </summary>
    private static readonly Button Next = new("next", (0x78, 0x00, 0xA0), new(390, 1740, 300, 140));

    private static readonly Button[] ScreenB =
    [
        new("b1", (0x96, 0x3C, 0x14), new(700, 120, 260, 160)),
        new("b2", (0x14, 0x78, 0xA0), new(60, 1000, 260, 160)),
        new("b3", (0x5A, 0x5A, 0x5A), new(420, 1450, 260, 160)),
    ];

    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-pointer-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Laptop and Tall must stay above the two tables, as static fields are initialised in textual
    /// order and the tables would otherwise copy null. On this 768 pixel high screen the tables
    /// expect a height of 743 for a window that asks for 960; the app's own first width of 417 is
    /// 743 × 1080 / 1920, cut to a whole number.
    /// </summary>
    private static readonly (int, int)[] Laptop = [(1366, 768)];
    private static readonly (int, int)[] Tall = [(1280, 1024)];

    /// <summary>Name → the desktop, the size asked for (none: the app picks), what happens after opening, and the surface expected.</summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["540x960 as asked"] = new(Tall, 96, "540x960", null, (540, 960)),
        ["540x743 given by the window manager for 540x960"] = new(Laptop, 96, "540x960", null, (540, 743)),
        ["1280x720, letterboxed sideways"] = new(Laptop, 96, "1280x720", null, (1280, 720)),
        ["360x640"] = new(Tall, 96, "360x640", null, (360, 640)),
        ["2x content scale"] = new([(2400, 2100)], 192, "540x960", null, (1080, 1920)),
        ["resized to 800x600 after opening"] = new(Tall, 96, "540x960", app => app.Resize(800, 600), (800, 600)),
        ["first size on a 1366x768 screen"] = new(Laptop, 96, null, null, (417, 743)),
    };

    /// <summary>
    /// Each action must leave the window at the expected size of its entry, since Settled waits for
    /// exactly that. The move to x 1500 goes past the first monitor's width of 1280.
    /// </summary>
    private static readonly Dictionary<string, Case> BadInput = new()
    {
        ["resized continuously for 10 s"] = new(Tall, 96, "540x960", ResizeStorm, (600, 900)),
        ["minimised and restored"] = new(Tall, 96, "540x960", MinimiseAndRestore, (540, 960)),
        ["moved onto the second monitor"] = new([(1280, 1024), (1280, 1024)], 96, "540x960", app => app.Move(1500, 40), (540, 960)),
        ["shrunk to 1x1 and back"] = new(Tall, 96, "540x960", OneByOne, (540, 960)),
    };

    /// <summary>
    /// Only the names go to the test runner; the test looks the entry up again by its key.
    /// </summary>
    public static TheoryData<string> Sizes => [.. Cases.Keys];

    public static TheoryData<string> Abuse => [.. BadInput.Keys];

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [DesktopTheory]
    [MemberData(nameof(Sizes))]
    public void Clicks_press_exactly_the_button_drawn_under_them(string name) => Check(Cases[name]);

    [DesktopTheory]
    [MemberData(nameof(Abuse))]
    public void After_rough_handling_the_frame_is_whole_and_clicks_still_land(string name) => Check(BadInput[name]);

    private void Check(Case c)
    {
        using var desktop = PrivateDesktop.Start(c.Monitors, c.Dpi);
        // Without a requested size the option is left out altogether, so the app chooses its own.
        string[] args = c.Ask == null ? ["--layout", CampusProcess.LayoutFolder("pointer")] : ["--layout", CampusProcess.LayoutFolder("pointer"), "--window-size", c.Ask];
        using var app = new DesktopApp(desktop, _data, args);
        // The action runs before any picture is judged, so Settled sees the window as the action
        // left it.
        c.Then?.Invoke(app);
        app.ParkPointer();
        var picture = Settled(app, c.Expected);

        PressEach(app, picture, ScreenA);
        var next = Find(picture, Next, c.Expected);
        app.Click(next.X, next.Y);
        app.ParkPointer();
        // No button of the second screen covers this point, so its background colour there shows
        // that the screen has changed.
        picture = Until(app, p => Near(At(p, next.X, next.Y), ScreenBBackground), "the second screen did not open");
        PressEach(app, picture, ScreenB);
        Assert.True(app.Running, app.Log);
    }

    /// <summary>Clicks each button in turn; after each click exactly the buttons clicked so far show as pressed.</summary>
    private static void PressEach(DesktopApp app, ImageResult picture, Button[] buttons)
    {
        var size = (picture.Width, picture.Height);
        // All centres are measured before the first click, because a pressed button loses the
        // colour Find looks for.
        var centres = buttons.Select(b => Find(picture, b, size)).ToArray();
        for (var i = 0; i < buttons.Length; i++)
        {
            app.Click(centres[i].X, centres[i].Y);
            app.ParkPointer();
            var k = i;
            var after = Until(app, p => Near(At(p, centres[k].X, centres[k].Y), On), $"a click at the drawn centre of {buttons[i].Name} ({centres[i].X},{centres[i].Y}) did not press it");
            for (var j = 0; j < buttons.Length; j++)
            {
                // After the second click, for example, buttons 0 and 1 must show On and button 2
                // its own colour.
                var expected = j <= i ? On : buttons[j].Colour;
                Assert.True(Near(At(after, centres[j].X, centres[j].Y), expected), $"after clicking {buttons[i].Name}, {buttons[j].Name} shows {At(after, centres[j].X, centres[j].Y)}, not {expected}");
            }
        }
    }

    /// <summary>The picture once the window has the expected size and shows the first screen where the layout puts it.</summary>
    private static ImageResult Settled(DesktopApp app, (int Width, int Height) expected)
    {
        ImageResult? last = null;
        var ok = PrivateDesktop.WaitFor(
            () =>
            {
                last = app.Picture();
                return (last.Width, last.Height) == expected && ScreenA.All(b => Drawn(last, b, expected));
            },
            TimeSpan.FromSeconds(15));
        // The picture is saved before the assertion below throws and the app is disposed.
        if (!ok)
        {
            app.SavePicture($"desktop-{expected.Width}x{expected.Height}.png");
        }

        Assert.True(ok, $"the window is {last?.Width}x{last?.Height}, expected {expected.Width}x{expected.Height} with the first screen drawn in place; {app.Log}");
        return last!;
    }

    /// <summary>The first picture that shows the condition. The deadline is generous: at 2x a picture of the window is
    /// four times the pixels, and on a machine shared with other builds a few of them took longer than 5 s.</summary>
    private static ImageResult Until(DesktopApp app, Func<ImageResult, bool> condition, string failure)
    {
        ImageResult? last = null;
        // The condition stores the picture it tests, so the one returned is the very one that met
        // it.
        Assert.True(PrivateDesktop.WaitFor(() => condition(last = app.Picture()), TimeSpan.FromSeconds(15)), failure);
        return last!;
    }

    /// <summary>The centre of the button's colour in the picture, which must cover the rectangle the layout gives it, neither stretched nor moved.</summary>
    private static (int X, int Y) Find(ImageResult p, Button b, (int Width, int Height) size)
    {
        Assert.True(Drawn(p, b, size), $"{b.Name} is not drawn where its layout puts it in a {size.Width}x{size.Height} window (found {Box(p, b.Colour)})");
        var box = Box(p, b.Colour);
        // For a1 in a 540x960 window the colour spans x 50 to 199 and y 100 to 199, which gives
        // (124, 149) in whole numbers.
        return ((box.MinX + box.MaxX) / 2, (box.MinY + box.MaxY) / 2);
    }

    private static bool Drawn(ImageResult p, Button b, (int Width, int Height) size)
    {
        // The smaller ratio fits the whole layout in, and the rest is split evenly. At 1280x720
        // the scale is 0.375, the layout is 405 wide and the offset is 437.5, so a1 starts at x
        // 37.5 + 437.5 = 475.
        var scale = MathF.Min(size.Width / Reference.X, size.Height / Reference.Y);
        var offset = (new Vector2(size.Width, size.Height) - (Reference * scale)) / 2;
        var box = Box(p, b.Colour);
        const float slack = 2;
        // MaxX is -1 when no pixel matched. The + 1 below is there because the maximum is the last
        // pixel inside, while the rectangle's edge lies just after it.
        return box.MaxX >= 0
            && MathF.Abs(box.MinX - ((b.Rect.X * scale) + offset.X)) <= slack
            && MathF.Abs(box.MinY - ((b.Rect.Y * scale) + offset.Y)) <= slack
            && MathF.Abs(box.MaxX + 1 - ((b.Rect.Z * scale) + (b.Rect.X * scale) + offset.X)) <= slack
            && MathF.Abs(box.MaxY + 1 - ((b.Rect.W * scale) + (b.Rect.Y * scale) + offset.Y)) <= slack;
    }

    private static (int MinX, int MinY, int MaxX, int MaxY) Box(ImageResult p, (int R, int G, int B) colour)
    {
        // These starting values give way to the first match; without one, the maxima stay at -1.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = 0; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
            {
                if (Near(At(p, x, y), colour))
                {
                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    maxX = Math.Max(maxX, x);
                    maxY = Math.Max(maxY, y);
                }
            }
        }

        return (minX, minY, maxX, maxY);
    }

    private static (int R, int G, int B) At(ImageResult p, int x, int y)
    {
        // Rows follow each other from the top at four bytes per pixel; the caller must keep x and
        // y inside the picture.
        var i = ((y * p.Width) + x) * 4;
        return (p.Data[i], p.Data[i + 1], p.Data[i + 2]);
    }

    /// <summary>
    /// The limit is inclusive: a channel of 200 matches 194 to 206.
    /// </summary>
    private static bool Near((int R, int G, int B) a, (int R, int G, int B) b) =>
        Math.Abs(a.R - b.R) <= 6 && Math.Abs(a.G - b.G) <= 6 && Math.Abs(a.B - b.B) <= 6;

    private static void ResizeStorm(DesktopApp app)
    {
        // The fixed seed repeats the same sizes in each run; the upper bounds are exclusive, so
        // widths go up to 1199 and heights to 999.
        var random = new Random(7);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            app.Resize(random.Next(200, 1200), random.Next(200, 1000));
        }

        // The last random size is unknown to the table, so the storm ends on the one it expects.
        app.Resize(600, 900);
    }

    private static void MinimiseAndRestore(DesktopApp app)
    {
        app.Minimise();
        // Gives the app a second of running while minimised, so that a crash in that state is
        // caught before the restore.
        Thread.Sleep(1000);
        Assert.True(app.Running, app.Log);
        app.Restore();
    }

    private static void OneByOne(DesktopApp app)
    {
        app.Resize(1, 1);
        Thread.Sleep(1000);
        Assert.True(app.Running, app.Log);
        app.Resize(540, 960);
    }

    /// <summary>
    /// Rect holds left, top, width and height in the units of Reference, in that order.
    /// </summary>
    private sealed record Button(string Name, (int R, int G, int B) Colour, Vector4 Rect);

    /// <summary>
    /// A null Ask lets the app pick its size and a null Then does nothing after opening. Expected
    /// is in window pixels: at 192 dpi a request for 540x960 gives 1080x1920.
    /// </summary>
    private sealed record Case((int Width, int Height)[] Monitors, int Dpi, string? Ask, Action<DesktopApp>? Then, (int Width, int Height) Expected);
}
