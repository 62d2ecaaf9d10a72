using System.Diagnostics;

namespace Campus.Desktop.Running;

/// <summary>Time since the process started, for "start to first frame".</summary>
internal static class StartupClock
{
    public static double MillisecondsSinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }
}
