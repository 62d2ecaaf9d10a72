using System.Diagnostics;
using System.Globalization;
using Campus.Desktop.Tests.Window;

namespace Campus.Desktop.Tests.Desktop;

/// <summary>
/// An X server of its own with a window manager on it (Xvfb, then openbox), shaped as a check needs:
/// the screen sizes, two monitors side by side, a content scale. Nothing in the test process itself
/// draws on it; the executable runs there and is driven and photographed through the X server.
/// </summary>
internal sealed class PrivateDesktop : IDisposable
{
    private static readonly string[] Tools = ["Xvfb", "openbox", "xdotool", "import", "xrdb", "xprop", "xwininfo", "xrandr"];
    private readonly Process _server;
    private readonly Process _manager;

    private PrivateDesktop(string display, Process server, Process manager)
    {
        Display = display;
        _server = server;
        _manager = manager;
    }

    public string Display { get; }

    public static string? Missing => Tools.FirstOrDefault(t => !OnPath(t));

    /// <summary>Why these checks are skipped, or null when they run.</summary>
    public static string? SkipReason() =>
        Missing is { } tool && !WindowRequirement.Required ? $"{tool} is not installed (scripts/setup-deps.sh installs it)" : null;

    /// <summary>Starts a server with one screen per size (more than one: monitors of one desktop) and the window manager on it.</summary>
    public static PrivateDesktop Start(IReadOnlyList<(int Width, int Height)> monitors, int dpi = 96)
    {
        if (Missing is { } tool)
        {
            Assert.Fail($"{tool} is needed for window-manager checks (scripts/setup-deps.sh installs it)");
        }

        // Displays from 300 up, apart from the ones the test script and other engineers' runs take.
        for (var n = 300 + Random.Shared.Next(200); n < 600; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            // Monitors side by side on one screen (Xvfb's own multi-screen Xinerama does not come up here).
            var width = monitors.Sum(m => m.Width);
            var height = monitors.Max(m => m.Height);
            var args = new List<string> { $":{n}", "-nolisten", "tcp", "-noreset", "-screen", "0", $"{width}x{height}x24" };
            var server = Launch("Xvfb", args, null);
            var display = $":{n}";
            if (!WaitFor(() => File.Exists($"/tmp/.X11-unix/X{n}") || server.HasExited, TimeSpan.FromSeconds(5)) || server.HasExited)
            {
                Stop(server);
                continue;
            }

            if (dpi != 96)
            {
                using var xrdb = Launch("xrdb", ["-merge"], display, input: $"Xft.dpi: {dpi}\n");
                xrdb.WaitForExit();
            }

            if (monitors.Count > 1)
            {
                var x = 0;
                for (var i = 0; i < monitors.Count; i++)
                {
                    var (w, h) = monitors[i];
                    using var xrandr = Launch("xrandr", ["--setmonitor", $"m{i}", $"{w}/{w / 4}x{h}/{h / 4}+{x}+0", "none"], display);
                    xrandr.WaitForExit();
                    x += w;
                }
            }

            var manager = Launch("openbox", ["--sm-disable"], display);
            var desktop = new PrivateDesktop(display, server, manager);
            if (!WaitFor(() => desktop.Capture("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal), TimeSpan.FromSeconds(10)))
            {
                desktop.Dispose();
                Assert.Fail("openbox did not come up on the private desktop");
            }

            return desktop;
        }

        Assert.Fail("no free display number for a private desktop");
        return null!;
    }

    /// <summary>Runs a tool on this desktop and returns what it printed; fails the check when the tool fails.</summary>
    public string Run(string tool, params string[] args)
    {
        using var p = Launch(tool, args, Display, redirect: true);
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(20_000), $"{tool} {string.Join(' ', args)} did not finish");
        Assert.True(p.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {error.Result}");
        return output.Result;
    }

    /// <summary>What a tool printed, or "" when it failed.</summary>
    public string Capture(string tool, params string[] args)
    {
        using var p = Launch(tool, args, Display, redirect: true);
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p.WaitForExit(20_000) && p.ExitCode == 0 ? output.Result : "";
    }

    /// <summary>The PNG bytes of one window's content, as the X server holds it.</summary>
    public byte[] Picture(string window)
    {
        byte[]? bytes = null;
        // A window just restored or resized may not be viewable for a moment.
        Assert.True(WaitFor(() => (bytes = TryPicture(window)) != null, TimeSpan.FromSeconds(3)), "import could not capture the window");
        return bytes!;
    }

    private byte[]? TryPicture(string window)
    {
        using var p = Launch("import", ["-window", window, "png:-"], Display, redirect: true);
        using var bytes = new MemoryStream();
        _ = p.StandardError.ReadToEndAsync();
        // import can wait for ever on a window that went away while it looked: then it is given up.
        if (!p.StandardOutput.BaseStream.CopyToAsync(bytes).Wait(20_000))
        {
            p.Kill();
            p.WaitForExit(5000);
            return null;
        }

        return p.WaitForExit(20_000) && p.ExitCode == 0 && bytes.Length > 0 ? bytes.ToArray() : null;
    }

    public static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        return condition();
    }

    /// <summary>
    /// Starts a tool on <paramref name="display"/>. It sees a session bus only when given one
    /// (<paramref name="bus"/>): two windows on the test run's bus would be one app to each other.
    /// </summary>
    public static Process Launch(string tool, IEnumerable<string> args, string? display, bool redirect = false, string? input = null, string? bus = null)
    {
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = input != null,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (display != null)
        {
            start.Environment["DISPLAY"] = display;
        }

        if (bus == null)
        {
            start.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        }
        else
        {
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus;
        }

        var p = Process.Start(start)!;
        if (!redirect)
        {
            // Nobody reads these; drain them so a chatty tool never blocks on a full pipe.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
        }

        if (input != null)
        {
            p.StandardInput.Write(input);
            p.StandardInput.Close();
        }

        return p;
    }

    public void Dispose()
    {
        Stop(_manager);
        Stop(_server);
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                // Asked to end, the X server removes its socket and lock file; killed, it leaves them behind.
                using (var term = Process.Start(new ProcessStartInfo("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false }))
                {
                    term?.WaitForExit(5000);
                }

                if (!p.WaitForExit(5000))
                {
                    p.Kill();
                    p.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        p.Dispose();
    }

    private static bool OnPath(string tool) =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, tool))) == true;
}
