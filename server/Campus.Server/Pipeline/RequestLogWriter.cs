using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Campus.Server.Pipeline;

/// <summary>
/// Writes the request log ("Campus.Requests") to standard output in the console log's own single-line form,
/// many lines to one write from a thread of its own. The console log writes and flushes each message on its one
/// thread and makes every request wait once its queue is full: under load that thread, not the requests, set the
/// server's pace. Other categories stay with the console log.
/// </summary>
internal sealed class RequestLogWriter : ILoggerProvider
{
    public const string Category = "Campus.Requests";

    /// <summary>Lines waiting past this are counted, not kept, so that memory stays bounded when the output cannot
    /// keep up; the count is written once the output has caught up. Requests never wait for the log.</summary>
    private const int MaxWaiting = 65_536;

    private const int MaxBatchChars = 64 * 1024;

    private readonly TextWriter _output;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly SemaphoreSlim _signal = new(0);
    private readonly Thread _thread;
    private int _waiting;
    private long _dropped;
    private volatile bool _stopping;

    public RequestLogWriter(TextWriter output)
    {
        _output = output;
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = "request log" };
        _thread.Start();
    }

    public ILogger CreateLogger(string categoryName) =>
        categoryName == Category ? new RequestLogger(this, categoryName) : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    internal void Add(LogLevel level, string category, int eventId, string message, Exception? exception)
    {
        var line = new StringBuilder(message.Length + 64)
            .Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss ", CultureInfo.InvariantCulture))
            .Append(LevelText(level)).Append(": ").Append(category).Append('[').Append(eventId.ToString(CultureInfo.InvariantCulture)).Append("] ")
            .Append(OneLine(message));
        if (exception != null)
        {
            line.Append(' ').Append(OneLine(exception.ToString()));
        }

        line.Append(Environment.NewLine);
        if (Volatile.Read(ref _waiting) >= MaxWaiting)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        _lines.Enqueue(line.ToString());
        if (Interlocked.Increment(ref _waiting) == 1)
        {
            _signal.Release();
        }
    }

    private static string OneLine(string text) => text.Contains('\n', StringComparison.Ordinal) ? text.ReplaceLineEndings(" ") : text;

    private static string LevelText(LogLevel level) => level switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        LogLevel.Critical => "crit",
        _ => "none",
    };

    private void WriteLoop()
    {
        var batch = new StringBuilder(MaxBatchChars + 1024);
        while (true)
        {
            _signal.Wait(TimeSpan.FromMilliseconds(500));
            Drain(batch);
            if (_stopping)
            {
                Drain(batch);
                return;
            }
        }
    }

    private void Drain(StringBuilder batch)
    {
        while (_lines.TryDequeue(out var line))
        {
            batch.Append(line);
            Interlocked.Decrement(ref _waiting);
            if (batch.Length >= MaxBatchChars)
            {
                Write(batch);
            }
        }

        if (Interlocked.Exchange(ref _dropped, 0) is > 0 and var dropped)
        {
            batch.Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss ", CultureInfo.InvariantCulture))
                .Append("warn: ").Append(Category).Append("[10] ")
                .Append(dropped.ToString(CultureInfo.InvariantCulture)).Append(" request line(s) were not logged: the output could not keep up")
                .Append(Environment.NewLine);
        }

        Write(batch);
    }

    private void Write(StringBuilder batch)
    {
        if (batch.Length == 0)
        {
            return;
        }

        try
        {
            _output.Write(batch.ToString());
            _output.Flush();
        }
        catch (IOException)
        {
            // Standard output closed or full: the log is lost, the server goes on.
        }
        catch (ObjectDisposedException)
        {
        }

        batch.Clear();
    }

    public void Dispose()
    {
        _stopping = true;
        _signal.Release();
        _thread.Join(TimeSpan.FromSeconds(5));
        _signal.Dispose();
    }
}
