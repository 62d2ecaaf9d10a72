using System.Collections;
using Campus.Ui.Core;

namespace Campus.Ui.Tasks;

/// <summary>
/// A resumable task: an enumerator that yields what it waits for — null (the next frame), a
/// <see cref="WaitSeconds"/>, an <see cref="IUiWait"/> (a web request), another enumerator (run to its
/// end first) or another <see cref="UiTask"/>.
/// </summary>
public sealed class UiTask : IUiWait
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly UiScheduler _scheduler;
    private double _resumeAt;
    private IUiWait? _waitFor;
    private bool _waitFrame;

    internal UiTask(UiScheduler scheduler, UiComponent owner, IEnumerator routine)
    {
        _scheduler = scheduler;
        Owner = owner;
        _stack.Push(routine);
    }

    public UiComponent Owner { get; }

    public bool IsFinished { get; private set; }

    bool IUiWait.IsDone => IsFinished;

    /// <summary>
    /// Ends the task where it stands. Its enumerators are disposed, innermost first, so their
    /// finally blocks run (a request in flight is released).
    /// </summary>
    public void Stop()
    {
        if (IsFinished && _stack.Count == 0)
        {
            return;
        }

        IsFinished = true;
        while (_stack.Count > 0)
        {
            if (_stack.Pop() is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception ex)
                {
                    _scheduler.ReportStopError(ex, Owner);
                }
            }
        }
    }

    internal bool IsReady(double now, long frame)
    {
        if (_waitFrame)
        {
            return frame > StartedFrame;
        }

        if (_waitFor != null)
        {
            return _waitFor.IsDone;
        }

        // A time wait lasts at least until the next frame, even a zero one.
        return now >= _resumeAt && frame > StartedFrame;
    }

    internal long StartedFrame { get; private set; }

    /// <summary>When a task waits on time only: the clock time it wants to run at.</summary>
    internal double? Deadline => !IsFinished && !_waitFrame && _waitFor == null ? _resumeAt : null;

    /// <summary>Waiting on something outside the clock, such as a request in flight.</summary>
    internal bool WaitsExternally => !IsFinished && _waitFor != null;

    internal bool WaitsFrame => !IsFinished && _waitFrame;

    /// <summary>Runs until the next wait. Exceptions end the task and go to the caller.</summary>
    internal void Step(double now, long frame)
    {
        _waitFor = null;
        _waitFrame = false;
        _resumeAt = 0;
        while (!IsFinished)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                IsFinished = true;
                throw;
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsFinished = true;
                }

                continue;
            }

            switch (top.Current)
            {
                case null:
                    _waitFrame = true;
                    StartedFrame = frame;
                    return;
                case WaitSeconds w:
                    _resumeAt = now + w.Seconds;
                    StartedFrame = frame;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IEnumerable sequence and not string:
                    _stack.Push(sequence.GetEnumerator());
                    continue;
                case IUiWait wait:
                    if (wait.IsDone)
                    {
                        continue;
                    }

                    _waitFor = wait;
                    return;
                default:
                    _waitFrame = true;
                    StartedFrame = frame;
                    return;
            }
        }
    }

    internal UiScheduler Scheduler => _scheduler;
}
