using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Campus.Ui.Raylib.Window;

/// <summary>Raylib's own log level, remembered so it can be lowered for a moment and put back.</summary>
internal static class RaylibLog
{
    public static TraceLogLevel Level { get; private set; } = TraceLogLevel.Info;

    public static void Set(TraceLogLevel level)
    {
        Level = level;
        Rl.SetTraceLogLevel(level);
    }

    /// <summary>Runs <paramref name="action"/> with only errors logged (glyphs taller than the em box warn at every size).</summary>
    public static T Quietly<T>(Func<T> action)
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return action();
        }
        finally
        {
            Rl.SetTraceLogLevel(Level);
        }
    }
}
