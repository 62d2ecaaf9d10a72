namespace Campus.Ui.Flows;

/// <summary>
/// The errors that escaped a UI's handlers, hooks and tasks, in order, for a flow to fail on. Wrap the
/// tree's error log with <see cref="Tee"/> so the lines still reach the debug log too.
/// </summary>
public sealed class UiErrorLog
{
    private readonly List<string> _lines = [];

    /// <summary>A copy of the lines so far (the frame loop may add one while a reader looks).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    public int Count
    {
        get
        {
            lock (_lines)
            {
                return _lines.Count;
            }
        }
    }

    public void Add(string line)
    {
        lock (_lines)
        {
            _lines.Add(line);
        }
    }

    /// <summary>An error log that records each line here, then passes it on.</summary>
    public Action<string> Tee(Action<string> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        return line =>
        {
            Add(line);
            next(line);
        };
    }
}
