using Campus.Ui.Platform.Diagnostics;

namespace Campus.Desktop.Tests.Bus;

/// <summary>A debug log that keeps its lines for the check to read.</summary>
public sealed class Lines : IDebugLog
{
    private readonly List<string> _written = [];

    public IReadOnlyList<string> Written
    {
        get
        {
            lock (_written)
            {
                return [.. _written];
            }
        }
    }

    public void Write(string line)
    {
        lock (_written)
        {
            _written.Add(line);
        }
    }
}
