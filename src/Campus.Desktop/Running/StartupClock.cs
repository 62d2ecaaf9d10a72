using System.Diagnostics;
using System.Globalization;

namespace Campus.Desktop.Running;

/// <summary>Time since the process started, for "start to first frame", and the marks passed on the way there.</summary>
internal static class StartupClock
{
    private static readonly List<(string Name, double Milliseconds)> Marks = [];

    public static double MillisecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Notes that start-up has got this far.</summary>
    public static void Mark(string name) => Marks.Add((name, MillisecondsSinceProcessStart()));

    /// <summary>"options 41, platform 70, ..." in milliseconds since process start.</summary>
    public static string Summary() =>
        string.Join(", ", Marks.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Name} {m.Milliseconds:0}")));
}
