using System.Diagnostics;
using System.Globalization;
using Campus.Ui.Raylib.Window;

namespace Campus.Ui.Raylib.Bench;

/// <summary>
/// The window left alone in its own paced loop: how many frames it runs and how many it draws. A
/// screen whose picture does not change draws only the slow repaint heartbeat; anything else drawn
/// meanwhile is work that changed the picture (a label, a line, a clock).
/// </summary>
public sealed class IdleBench(RaylibWindowHost host, TextWriter output)
{
    public int Run(double seconds)
    {
        // First the window comes to rest, as it would once the student stops touching it.
        var settle = Stopwatch.StartNew();
        while (host.UnchangedFrames < RaylibWindowHost.RestAfterFrames && settle.Elapsed.TotalSeconds < 10)
        {
            host.RunFrame();
        }

        var (run, drawn) = (host.FramesRun, host.FramesDrawn);
        var ui = new List<double>();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !host.CloseRequested)
        {
            host.RunFrame();
            ui.Add(host.LastFrame.UiMilliseconds);
        }

        var elapsed = clock.Elapsed.TotalSeconds;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"idle {elapsed:0.0} s: {host.FramesRun - run} frames run, {host.FramesDrawn - drawn} drawn (the repaint heartbeat alone: {Math.Floor(elapsed / host.RepaintSeconds):0})"));
        output.WriteLine($"  ui work      {FrameStats.Of(ui)}");
        return 0;
    }
}
