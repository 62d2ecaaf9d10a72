using System.Globalization;
using System.Text;

namespace Campus.Ui.Platform.Diagnostics;

/// <summary>
/// Appends timestamped lines to a log file (and to stderr when verbose) from a background writer,
/// so that a caller only queues its line: a 10 MB reply body logged on the UI thread costs no
/// frame. Lines reach the file in the order they were written, flushed once per batch rather
/// than per line; <see cref="Flush"/>, <see cref="Dispose"/>, process exit and an unhandled
/// exception all wait until everything queued is on disk.
/// A log that cannot be written must not take the app down with it, so every failure is
/// swallowed; after the first one the file is given up and only stderr (when verbose) still
/// receives lines.
/// </summary>
public sealed class FileDebugLog : IDebugLog, IDisposable
{
    private const int BufferSize = 64 * 1024;

    // Waiting for the writer at exit or in a crash must not hang the process on a stuck disk.
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    private readonly object _gate = new();
    private readonly bool _verbose;
    private readonly Thread _thread;
    private Queue<Entry> _queue = new();
    private long _queued;
    private long _written;
    private bool _writerWaiting;
    private bool _stopping;
    private StreamWriter? _writer;
    private StreamWriter? _stderr;
    private bool _fileFailed;

    public FileDebugLog(string folder, string fileName = "campus.log", bool verbose = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        FilePath = System.IO.Path.Combine(folder, fileName);
        _verbose = verbose;
        _thread = new Thread(Run) { IsBackground = true, Name = "debug log writer" };
        _thread.Start();
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    public string FilePath { get; }

    public void Write(string line) => Enqueue(new Entry(DateTime.UtcNow, string.Empty, line ?? string.Empty));

    /// <summary>The line is <paramref name="prefix"/> followed by <paramref name="body"/>; they are written one after the other, never joined.</summary>
    public void Write(string prefix, string body) => Enqueue(new Entry(DateTime.UtcNow, prefix ?? string.Empty, body ?? string.Empty));

    /// <summary>Waits until every line written so far is on disk (or the wait times out).</summary>
    public void Flush() => Flush(Timeout.InfiniteTimeSpan);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _stopping = true;
            Monitor.Pulse(_gate);
        }

        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
        if (Thread.CurrentThread != _thread)
        {
            _thread.Join(ExitWait);
        }
    }

    private void Enqueue(Entry entry)
    {
        lock (_gate)
        {
            if (_stopping)
            {
                return;
            }

            _queue.Enqueue(entry);
            _queued++;
            if (_writerWaiting)
            {
                _writerWaiting = false;
                Monitor.Pulse(_gate);
            }
        }
    }

    private void Flush(TimeSpan wait)
    {
        var deadline = wait == Timeout.InfiniteTimeSpan ? DateTime.MaxValue : DateTime.UtcNow + wait;
        lock (_gate)
        {
            var target = _queued;

            // The writer pulses after each batch; waking now and then also covers a writer that is gone.
            while (_written < target && _thread.IsAlive && DateTime.UtcNow < deadline)
            {
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(100));
            }
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e) => Flush(ExitWait);

    private void Run()
    {
        var batch = new Queue<Entry>();
        while (true)
        {
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping)
                {
                    _writerWaiting = true;
                    Monitor.Wait(_gate);
                }

                if (_queue.Count == 0)
                {
                    break;
                }

                (batch, _queue) = (_queue, batch);
            }

            var count = batch.Count;
            while (batch.TryDequeue(out var entry))
            {
                WriteEntry(entry);
            }

            FlushWriters();
            lock (_gate)
            {
                _written += count;
                Monitor.PulseAll(_gate);
            }
        }

        CloseWriters();
        lock (_gate)
        {
            Monitor.PulseAll(_gate);
        }
    }

    private void WriteEntry(Entry entry)
    {
        Span<char> stamp = stackalloc char[32];
        entry.Time.TryFormat(stamp, out var length, "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
        stamp[length++] = ' ';
        WriteToFile(stamp[..length], entry);
        if (_verbose)
        {
            try
            {
                _stderr ??= new StreamWriter(Console.OpenStandardError(), new UTF8Encoding(false), BufferSize);
                WriteTo(_stderr, stamp[..length], entry);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or NotSupportedException)
            {
                // stderr closed: nothing left to tell.
            }
        }
    }

    private static void WriteTo(StreamWriter writer, ReadOnlySpan<char> stamp, Entry entry)
    {
        writer.Write(stamp);
        writer.Write(entry.Prefix);
        writer.Write(entry.Body);
        writer.Write('\n');
    }

    private void WriteToFile(ReadOnlySpan<char> stamp, Entry entry)
    {
        if (_fileFailed)
        {
            return;
        }

        try
        {
            if (_writer is null)
            {
                var folder = System.IO.Path.GetDirectoryName(FilePath);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
                _writer = new StreamWriter(stream, new UTF8Encoding(false), BufferSize);
            }

            WriteTo(_writer, stamp, entry);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            GiveUpFile();
        }
    }

    private void FlushWriters()
    {
        try
        {
            _writer?.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            GiveUpFile();
        }

        try
        {
            _stderr?.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or NotSupportedException)
        {
        }
    }

    private void GiveUpFile()
    {
        _fileFailed = true;
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
            // Closing a log that cannot flush loses its tail, nothing more.
        }

        _writer = null;
    }

    private void CloseWriters()
    {
        FlushWriters();
        try
        {
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }

        _writer = null;
    }

    private readonly record struct Entry(DateTime Time, string Prefix, string Body);
}
