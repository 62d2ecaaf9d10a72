using System.Diagnostics;
using Campus.Ui.Core;
using Campus.Ui.Flows;
using Campus.Ui.Input;
using Campus.Ui.Raylib.Window;

namespace Campus.Ui.Raylib.Flows;

/// <summary>
/// Runs a flow against the real window: input goes in with the next frame, waits pass in real time
/// with frames running, screenshots are the window's own.
/// </summary>
public sealed class WindowFlowHost : IFlowHost
{
    private readonly RaylibWindowHost _host;
    private readonly FrameLoopContext _context = new();
    private readonly List<TaskCompletionSource> _afterNextFrame = [];
    private readonly List<(long Due, TaskCompletionSource Done)> _waits = [];

    public WindowFlowHost(RaylibWindowHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
    }

    public UiTree Tree => _host.Tree ?? throw new InvalidOperationException("the window shows no UI");

    public IReadOnlyList<string> Errors => _host.Errors.Lines;

    public Task SendAsync(IReadOnlyList<UiInputEvent> input)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_afterNextFrame)
        {
            _host.Inject(input);
            _afterNextFrame.Add(done);
        }

        return done.Task;
    }

    public Task WaitAsync(double seconds)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Due time in Stopwatch ticks; a negative wait counts as zero and ends after the next
        // frame.
        var due = Stopwatch.GetTimestamp() + (long)(Math.Max(0, seconds) * Stopwatch.Frequency);
        lock (_waits)
        {
            _waits.Add((due, done));
        }

        return done.Task;
    }

    public async Task ResizeAsync(int width, int height)
    {
        _host.SetWindowSize(width, height);
        // The window manager answers after a few frames; a flow goes on once the surface has the size asked for, or after half a second.
        var due = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 2);
        var scale = WindowTransform.ContentScale();
        while (Stopwatch.GetTimestamp() < due && (Math.Abs(_host.SurfaceSize.X - (width * scale)) > 1 || Math.Abs(_host.SurfaceSize.Y - (height * scale)) > 1))
        {
            await WaitAsync(0.02);
        }

        await WaitAsync(0.05);
    }

    public Task<bool> ScreenshotAsync(string path)
    {
        _host.SaveScreenshot(path);
        return Task.FromResult(true);
    }

    /// <summary>
    /// Runs <paramref name="flow"/> on this thread with frames going between its steps, until it ends
    /// or the window is closed (then the result is null).
    /// </summary>
    public T? Run<T>(Func<IFlowHost, Task<T>> flow)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(flow);
        var previous = SynchronizationContext.Current;
        // Plain awaits reached during this call capture the context, which brings their
        // continuations back to RunPending in the loop below.
        SynchronizationContext.SetSynchronizationContext(_context);
        Task<T> task;
        try
        {
            task = flow(this);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        while (!task.IsCompleted)
        {
            if (_host.CloseRequested)
            {
                return null;
            }

            // The order matters: the frame takes the injected input before SendAsync's task
            // completes, and the flow reacts before the next frame starts.
            _host.RunFrame();
            CompleteAfterFrame();
            _context.RunPending();
        }

        // Rethrows the flow's own exception, not an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    private void CompleteAfterFrame()
    {
        TaskCompletionSource[] sends;
        lock (_afterNextFrame)
        {
            sends = [.. _afterNextFrame];
            _afterNextFrame.Clear();
        }

        foreach (var s in sends)
        {
            s.TrySetResult();
        }

        var now = Stopwatch.GetTimestamp();
        lock (_waits)
        {
            // Walks backwards so that RemoveAt does not shift entries still to be visited.
            for (var i = _waits.Count - 1; i >= 0; i--)
            {
                if (_waits[i].Due <= now)
                {
                    // The source was made with RunContinuationsAsynchronously, so no flow code
                    // runs here under the lock.
                    _waits[i].Done.TrySetResult();
                    _waits.RemoveAt(i);
                }
            }
        }
    }
}
