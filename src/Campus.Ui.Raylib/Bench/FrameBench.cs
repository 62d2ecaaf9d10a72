using System.Diagnostics;
using System.Globalization;
using Campus.Ui.Raylib.Window;

namespace Campus.Ui.Raylib.Bench;

/// <summary>
/// Frame times in the real window against plain raylib drawing the same primitives, in one run, so
/// the comparison holds whatever the rasterizer (llvmpipe here) costs.
/// </summary>
public sealed class FrameBench(RaylibWindowHost host, TextWriter output)
{
    private const int WarmUpFrames = 60;
    private const int Blocks = 10;

    public int Run(int frames, double firstFrameMilliseconds)
    {
        host.AlwaysDraw = true;
        host.TargetFps = 0;
        for (var i = 0; i < WarmUpFrames; i++)
        {
            host.RunFrame();
        }

        // Our own figures, taken before the yardstick loads its fonts and textures beside ours.
        var gc = GC.GetGCMemoryInfo();
        var heap = GC.GetTotalMemory(false);
        var atlases = (host.Renderer.FontAtlasCount, host.Renderer.FontAtlasTexels, host.Renderer.TextureCount);
        var list = host.Tree!.BuildDrawList();
        using var raw = new RawRaylibReplay(list, host.Viewport);
        for (var i = 0; i < WarmUpFrames; i++)
        {
            raw.DrawFrame();
        }

        // Alternating blocks, so a change in the machine's load hits both sides alike.
        var whole = new List<double>(frames);
        var ui = new List<double>(frames);
        var render = new List<double>(frames);
        var rawTimes = new List<double>(frames);
        var block = Math.Max(1, frames / Blocks);
        while (whole.Count < frames)
        {
            var n = Math.Min(block, frames - whole.Count);
            for (var i = 0; i < n; i++)
            {
                var start = Stopwatch.GetTimestamp();
                host.RunFrame();
                whole.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                ui.Add(host.LastFrame.UiMilliseconds);
                render.Add(host.LastFrame.RenderMilliseconds);
            }

            for (var i = 0; i < n; i++)
            {
                var start = Stopwatch.GetTimestamp();
                raw.DrawFrame();
                rawTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        var ours = FrameStats.Of(whole);
        var plain = FrameStats.Of(rawTimes);
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"window {host.SurfaceSize.X}x{host.SurfaceSize.Y}, {list.Count} primitives, {raw.CallCount} raylib calls a frame"));
        output.WriteLine($"campus frame   {ours}");
        output.WriteLine($"  ui work      {FrameStats.Of(ui)}");
        output.WriteLine($"  draw+present {FrameStats.Of(render)}");
        output.WriteLine($"plain raylib   {plain}");
        output.WriteLine(string.Create(inv, $"ratio p50 {ours.P50 / Math.Max(plain.P50, 1e-6):0.00}, p95 {ours.P95 / Math.Max(plain.P95, 1e-6):0.00}"));
        output.WriteLine(string.Create(inv, $"first frame {firstFrameMilliseconds:0} ms after process start"));
        output.WriteLine(string.Create(inv, $"resident memory {Environment.WorkingSet / (1024.0 * 1024):0} MB"));

        // Our managed share of that figure (live objects and garbage not yet collected); the rest is
        // the runtime, raylib and the GL driver.
        output.WriteLine(string.Create(inv, $"managed heap {heap / (1024.0 * 1024):0.0} MB, committed {(gc.Index > 0 ? $"{gc.TotalCommittedBytes / (1024.0 * 1024):0.0} MB at the last collection" : "nothing collected yet")}; {atlases.FontAtlasCount} font atlases ({atlases.FontAtlasTexels / 1e6:0.00} Mtexels), {atlases.TextureCount} textures"));
        output.WriteLine(string.Create(inv, $"idle memory trims {host.MemoryTrim.Count}, the last {host.MemoryTrim.LastMilliseconds:0.0} ms"));
        return 0;
    }
}
