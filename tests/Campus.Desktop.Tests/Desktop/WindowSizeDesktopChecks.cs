using System.Globalization;
using System.Text.RegularExpressions;

namespace Campus.Desktop.Tests.Desktop;

/// <summary>
/// The app's own layout on a fresh data folder under openbox: the first window and the maximised one
/// lie on the screen with their frames, and the smallest size allowed is smaller than the first.
/// </summary>
public sealed partial class WindowSizeDesktopChecks : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "campus-size-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [DesktopTheory]
    [InlineData(1366, 768, 417, 743)] // a laptop: the title bar leaves 743 of 768
    [InlineData(1920, 1080, 540, 960)]
    public void The_first_and_the_maximised_window_fit_the_screen_and_the_smallest_is_smaller(int screenWidth, int screenHeight, int firstWidth, int firstHeight)
    {
        using var desktop = PrivateDesktop.Start([(screenWidth, screenHeight)]);
        using var app = new DesktopApp(desktop, _data);
        var screen = (0, 0, screenWidth, screenHeight);

        Assert.True(PrivateDesktop.WaitFor(() => Outer(desktop, app.Window).Size == (firstWidth, firstHeight), TimeSpan.FromSeconds(10)), $"first window {Outer(desktop, app.Window)}; {app.Log}");
        // The smallest size is set once the window manager has answered the first size.
        Assert.True(PrivateDesktop.WaitFor(() => Minimum(desktop, app.Window).Width > 180, TimeSpan.FromSeconds(10)), $"no smallest size: {desktop.Capture("xprop", "-id", app.Window, "WM_NORMAL_HINTS")}");
        var first = Outer(desktop, app.Window);
        Assert.True(Inside(first.Frame, screen), $"the first window {first} runs off the {screenWidth}x{screenHeight} screen");
        var minimum = Minimum(desktop, app.Window);
        Assert.True(minimum.Width < firstWidth && minimum.Height < firstHeight, $"smallest {minimum} is not smaller than the first {firstWidth}x{firstHeight}");

        // Openbox's window menu, as a user maximises from the keyboard.
        desktop.Run("xdotool", "windowactivate", "--sync", app.Window);
        desktop.Run("xdotool", "key", "--window", app.Window, "alt+space");
        Thread.Sleep(300);
        desktop.Run("xdotool", "key", "x");
        Assert.True(PrivateDesktop.WaitFor(() => Outer(desktop, app.Window).Size.Width == screenWidth, TimeSpan.FromSeconds(5)), $"not maximised: {Outer(desktop, app.Window)}");
        var maximised = Outer(desktop, app.Window);
        Assert.True(Inside(maximised.Frame, screen), $"the maximised window {maximised} runs off the {screenWidth}x{screenHeight} screen");
    }

    private static bool Inside((int X, int Y, int Width, int Height) r, (int X, int Y, int Width, int Height) screen) =>
        r.X >= screen.X && r.Y >= screen.Y && r.X + r.Width <= screen.X + screen.Width && r.Y + r.Height <= screen.Y + screen.Height;

    /// <summary>The window's content size and, with the window manager's frame around it, the rectangle it takes on the screen.</summary>
    private static ((int Width, int Height) Size, (int X, int Y, int Width, int Height) Frame) Outer(PrivateDesktop desktop, string window)
    {
        var info = desktop.Run("xwininfo", "-id", window);
        int Value(string label) => int.Parse(Regex.Match(info, label + @":\s*(-?\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        var (x, y, w, h) = (Value("Absolute upper-left X"), Value("Absolute upper-left Y"), Value("Width"), Value("Height"));
        var extents = Numbers().Matches(desktop.Capture("xprop", "-id", window, "_NET_FRAME_EXTENTS")).Select(m => int.Parse(m.Value, CultureInfo.InvariantCulture)).ToArray();
        var (left, right, top, bottom) = extents.Length == 4 ? (extents[0], extents[1], extents[2], extents[3]) : (0, 0, 0, 0);
        return ((w, h), (x - left, y - top, w + left + right, h + top + bottom));
    }

    private static (int Width, int Height) Minimum(PrivateDesktop desktop, string window)
    {
        var m = MinimumHint().Match(desktop.Capture("xprop", "-id", window, "WM_NORMAL_HINTS"));
        return m.Success ? (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)) : (0, 0);
    }

    [GeneratedRegex(@"-?\d+")]
    private static partial Regex Numbers();

    [GeneratedRegex(@"minimum size: (\d+) by (\d+)")]
    private static partial Regex MinimumHint();
}
