using System.Diagnostics;

namespace Campus.Ui.Raylib.Window;

/// <summary>
/// Holds the frame loop to its rate by sleeping in the kernel until the next frame is due. Raylib's
/// own limiter spins for the last part of every wait, which alone would cost an idle window several
/// percent of a core.
/// </summary>
internal sealed class FramePacer : IDisposable
{
    private readonly AutoResetEvent _wake = new(false);
    private long _due;

    /// <summary>Sleeps until one frame interval after the previous frame was due; never catches up on lost frames.</summary>
    public void WaitForNextFrame(double interval)
    {
        var now = Stopwatch.GetTimestamp();
        if (interval <= 0)
        {
            _due = now;
            return;
        }

        var step = (long)(interval * Stopwatch.Frequency);
        _due = _due == 0 ? now + step : _due + step;
        if (_due < now)
        {
            _due = now;
            return;
        }

        var remaining = Stopwatch.GetElapsedTime(now, _due);
        if (remaining.TotalMilliseconds >= 1)
        {
            _wake.WaitOne(remaining);
        }
    }

    /// <summary>Ends the current wait early (from any thread), for work that should be shown at once.</summary>
    public void Wake() => _wake.Set();

    public void Dispose() => _wake.Dispose();
}
