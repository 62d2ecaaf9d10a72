namespace Campus.Ui.Raylib.Window;

/// <summary>
/// Gives the garbage of a busy stretch back to the system once the window has come to rest. The
/// collector sizes its first generation for throughput and keeps what it freed committed, so the
/// megabytes a start, a sign-in or a few week replies allocated stay resident long after they died.
/// A full collection that also returns the freed memory costs a few milliseconds: it runs in the
/// pause of a frame that drew nothing, and only when enough was allocated since the last one.
/// </summary>
public sealed class IdleMemoryTrim(Func<long> allocatedBytes, Action collect)
{
    /// <summary>Unchanged frames without input before a trim: about a second and a half at rest.</summary>
    public const int AfterUnchangedFrames = 60;

    /// <summary>Less than this allocated since the last trim is not worth a collection.</summary>
    public const long MinAllocatedBytes = 4 * 1024 * 1024;

    // Until the first trim, everything since the process started counts.
    private long _atLastTrim;

    public int Count { get; private set; }

    /// <summary>How long the last trim held the process (measurements).</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>The real collector: blocking, compacting, and giving free memory back.</summary>
    public static IdleMemoryTrim ForProcess() =>
        new(() => GC.GetTotalAllocatedBytes(), () => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true));

    /// <summary>Called after each frame; true when it collected.</summary>
    public bool AfterFrame(int unchangedFrames, bool hadInput)
    {
        if (hadInput || unchangedFrames < AfterUnchangedFrames || allocatedBytes() - _atLastTrim < MinAllocatedBytes)
        {
            return false;
        }

        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        collect();
        LastMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Count++;
        _atLastTrim = allocatedBytes();
        return true;
    }
}
