using System.Diagnostics;
using Campus.Ui.Raylib.Window;

namespace Campus.Desktop.Tests.Window;

/// <summary>Real X input (XTEST) into the test window, sent while the window keeps running frames.</summary>
internal static class XdoTool
{
    public static bool Available => Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) == true;

    /// <summary>Moves the pointer to the screen's corner, away from where windows open; does nothing without xdotool.</summary>
    public static void ParkPointer()
    {
        if (!WindowRequirement.Available || !Available)
        {
            return;
        }

        using var process = Process.Start(new ProcessStartInfo("xdotool", "mousemove 0 0") { UseShellExecute = false })!;
        process.WaitForExit();
    }

    /// <summary>Runs xdotool with the arguments, pumping frames until it has finished and the window has seen the input.</summary>
    public static void Run(RaylibWindowHost host, params string[] args)
    {
        if (!Available)
        {
            Assert.Fail("xdotool is needed for input checks: apt-get install -y xdotool");
        }

        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var deadline = Stopwatch.StartNew();
        while (!process.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.RunFrame();
        }

        Assert.True(process.HasExited, "xdotool did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
        // The X server hands the last events on when it gets the time: on a busy machine ten quick
        // frames can end before they arrive.
        var after = Stopwatch.StartNew();
        for (var i = 0; i < 10 || after.Elapsed < TimeSpan.FromMilliseconds(250); i++)
        {
            host.RunFrame();
        }
    }

    /// <summary>
    /// Runs xdotool once per command line (arguments split at spaces) while the window runs no frame,
    /// so everything they send is read in one poll; then lets the window catch up.
    /// </summary>
    public static void RunInOneFrame(RaylibWindowHost host, params string[] commandLines)
    {
        foreach (var line in commandLines)
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in line.Split(' '))
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            Assert.True(process.WaitForExit(20_000), "xdotool did not finish");
            Assert.True(process.ExitCode == 0, $"xdotool {line}: {process.StandardError.ReadToEnd()}");
        }

        // Let the X server hand everything over before the next poll.
        System.Threading.Thread.Sleep(100);
        for (var i = 0; i < 10; i++)
        {
            host.RunFrame();
        }
    }
}
