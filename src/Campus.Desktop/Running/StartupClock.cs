using System.Diagnostics;
using System.Globalization;

namespace Campus.Desktop.Running;

/// <summary>Time since the process started, for "start to first frame", and the marks passed on the way there.</summary>
internal static class StartupClock
{
    private static readonly Lock Gate = new();

    // Entries of a class: a list of tuples of a string and a number has no precompiled code and was
    // compiled on the spot at the first mark.
    private static readonly List<Passed> Marks = [];

    /// <summary>
    /// Asks the system when the process started: the first call costs milliseconds (the process table,
    /// the local time zone), so it is made only once the first frame is out.
    /// </summary>
    public static double MillisecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Notes that start-up has got this far; cheap enough for the path to the first frame.</summary>
    public static void Mark(string name)
    {
        var now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            Marks.Add(new Passed(name, now));
        }
    }

    /// <summary>"options 41, platform 70, ..." in milliseconds since process start, in the order they were passed.</summary>
    public static string Summary()
    {
        var now = Stopwatch.GetTimestamp();
        var sinceStart = MillisecondsSinceProcessStart();
        lock (Gate)
        {
            return string.Join(", ", Marks.OrderBy(m => m.Timestamp).Select(m =>
                string.Create(CultureInfo.InvariantCulture, $"{m.Name} {sinceStart - Stopwatch.GetElapsedTime(m.Timestamp, now).TotalMilliseconds:0}")));
        }
    }

    private sealed record Passed(string Name, long Timestamp);
}
