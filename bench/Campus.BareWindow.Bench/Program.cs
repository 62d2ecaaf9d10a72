using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// Opens a window the size the app opens, draws one text, and reports the time from process start to
// that first frame the way the app reports its own. Also the memory anchor (bench/memory).
Rl.SetTraceLogLevel(TraceLogLevel.Error);
Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Rl.InitWindow(540, 960, "Bare");
Rl.BeginDrawing();
Rl.ClearBackground(Color.White);
Rl.DrawText("Campus", 40, 40, 32, Color.Black);
Rl.EndDrawing();
using (var self = Process.GetCurrentProcess())
{
    Console.WriteLine($"first frame {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms after process start");
}

// "--hold SECONDS" keeps the window drawing that frame, so its memory can be read beside the app's.
if (args is ["--hold", var held] && double.TryParse(held, System.Globalization.CultureInfo.InvariantCulture, out var seconds))
{
    var until = Stopwatch.StartNew();
    while (until.Elapsed.TotalSeconds < seconds && !Rl.WindowShouldClose())
    {
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.White);
        Rl.DrawText("Campus", 40, 40, 32, Color.Black);
        Rl.EndDrawing();
    }
}

Rl.CloseWindow();
