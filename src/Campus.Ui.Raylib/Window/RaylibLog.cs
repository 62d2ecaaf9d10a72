using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Window;

/// <summary>Raylib's own log level, as the window set it.</summary>
internal static class RaylibLog
{
    public static TraceLogLevel Level { get; private set; } = TraceLogLevel.Info;

    public static void Set(TraceLogLevel level)
    {
        Level = level;
        Rl.SetTraceLogLevel(level);
    }
}
