using System.Collections.Concurrent;

namespace Campus.Ui.Raylib.Window;

/// <summary>
/// Lets async code run on the window thread: continuations posted here wait in a queue that the
/// frame loop empties between frames, so they touch the tree only while no frame is running.
/// </summary>
public sealed class FrameLoopContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("the window thread cannot be waited on; post instead");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted so far (and what that posts in turn), on the calling thread.</summary>
    public void RunPending()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            // A bound keeps a continuation that keeps posting itself from stalling the frame loop.
            for (var i = 0; i < 10_000 && _queue.TryDequeue(out var item); i++)
            {
                item.Callback(item.State);
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
        }
    }
}
