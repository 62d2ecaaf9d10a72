namespace Campus.Ui.Platform.Diagnostics;

/// <summary>
/// The log that static helpers write to. <see cref="Default"/> is the process-wide sink set at
/// composition; <see cref="Use"/> overrides it for the current async flow only, so tests running in
/// parallel each capture their own lines.
/// </summary>
public static class DebugLog
{
    private static readonly AsyncLocal<IDebugLog?> FlowSink = new();
    private static volatile IDebugLog _default = new StandardErrorLog();

    public static IDebugLog Default
    {
        get => _default;
        set => _default = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The sink a write from this flow goes to right now.</summary>
    public static IDebugLog Current => FlowSink.Value ?? _default;

    public static void Write(string line)
    {
        try
        {
            Current.Write(line ?? string.Empty);
        }
        catch (Exception)
        {
            // Logging is best effort: a failing sink must never change what the caller does.
        }
    }

    /// <summary>One line, <paramref name="prefix"/> followed by <paramref name="body"/>, without joining them first.</summary>
    public static void Write(string prefix, string body)
    {
        try
        {
            Current.Write(prefix ?? string.Empty, body ?? string.Empty);
        }
        catch (Exception)
        {
            // Logging is best effort: a failing sink must never change what the caller does.
        }
    }

    /// <summary>One line, <paramref name="prefix"/> followed by the UTF-8 text <paramref name="utf8Body"/>, without decoding it first.</summary>
    public static void Write(string prefix, ReadOnlyMemory<byte> utf8Body)
    {
        try
        {
            Current.Write(prefix ?? string.Empty, utf8Body);
        }
        catch (Exception)
        {
            // Logging is best effort: a failing sink must never change what the caller does.
        }
    }

    /// <summary>Routes this flow's lines (and those of tasks it starts) to <paramref name="sink"/> until disposed.</summary>
    public static IDisposable Use(IDebugLog sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var previous = FlowSink.Value;
        FlowSink.Value = sink;
        return new Restore(previous);
    }

    private sealed class Restore(IDebugLog? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
            {
                return;
            }

            _done = true;
            FlowSink.Value = previous;
        }
    }

    private sealed class StandardErrorLog : IDebugLog
    {
        public void Write(string line)
        {
            try
            {
                Console.Error.WriteLine(line);
            }
            catch (IOException)
            {
            }
        }
    }
}
