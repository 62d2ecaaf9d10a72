using System.Diagnostics;

namespace Campus.Ui.Tasks;

/// <summary>Monotonic real time since the clock was made.</summary>
public sealed class SystemClock : IUiClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}
