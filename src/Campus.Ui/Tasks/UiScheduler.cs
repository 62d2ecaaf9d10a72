using System.Collections;
using Campus.Ui.Core;

namespace Campus.Ui.Tasks;

/// <summary>Runs the resumable tasks of one loaded UI on the UI thread.</summary>
public sealed class UiScheduler
{
    private readonly List<UiTask> _tasks = [];
    private readonly UiTree _tree;

    internal UiScheduler(UiTree tree)
    {
        _tree = tree;
    }

    public int Count => _tasks.Count;

    /// <summary>True when some task waits on something other than time (a request in flight).</summary>
    public bool HasPendingWaits => _tasks.Any(t => t.WaitsExternally);

    /// <summary>
    /// True when some task will run soon: it waits on something other than time (a request in flight),
    /// for the next frame, or for a time less than <paramref name="seconds"/> from now. Hosts use it to
    /// tell a UI at rest from one about to change; a task sleeping for longer (a periodic refresh) does not count.
    /// </summary>
    public bool HasWorkWithin(double seconds)
    {
        var now = _tree.Clock.Now;
        foreach (var task in _tasks)
        {
            if (task.WaitsExternally || task.WaitsFrame || (task.Deadline is { } due && due - now < seconds))
            {
                return true;
            }
        }

        return false;
    }

    internal UiTask Start(UiComponent owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed)
        {
            throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Node?.Name}' is destroyed; it cannot run tasks");
        }

        var task = new UiTask(this, owner, routine);
        _tasks.Add(task);
        try
        {
            task.Step(_tree.Clock.Now, _tree.FrameNumber);
        }
        finally
        {
            if (task.IsFinished)
            {
                _tasks.Remove(task);
            }
        }

        return task;
    }

    internal void ReportStopError(Exception ex, UiComponent owner) => _tree.ReportError(ex, owner);

    internal void StopAll(UiComponent owner)
    {
        foreach (var t in _tasks)
        {
            if (t.Owner == owner)
            {
                t.Stop();
            }
        }

        _tasks.RemoveAll(t => t.IsFinished);
    }

    internal void StopEverything()
    {
        foreach (var t in _tasks)
        {
            t.Stop();
        }

        _tasks.Clear();
    }

    /// <summary>Resumes every task whose wait is over, once.</summary>
    internal void Tick()
    {
        if (_tasks.Count == 0)
        {
            return;
        }

        var now = _tree.Clock.Now;
        var frame = _tree.FrameNumber;
        foreach (var task in _tasks.ToArray())
        {
            if (task.IsFinished || task.Owner.IsDestroyed)
            {
                task.Stop();
                continue;
            }

            if (!task.IsReady(now, frame))
            {
                continue;
            }

            _tree.Guard(() => task.Step(now, frame), task.Owner);
        }

        _tasks.RemoveAll(t => t.IsFinished);
    }

    /// <summary>The tasks still running, for hosts that skip idle time.</summary>
    internal IEnumerable<UiTask> Tasks => _tasks;
}
