using System.Globalization;
using System.Text;
using System.Text.Unicode;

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
    private Stream? _file;
    private Stream? _stderr;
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

    public void Write(string line) => Enqueue(new Entry(DateTime.UtcNow, string.Empty, line ?? string.Empty, default));

    /// <summary>The line is <paramref name="prefix"/> followed by <paramref name="body"/>; they are written one after the other, never joined.</summary>
    public void Write(string prefix, string body) => Enqueue(new Entry(DateTime.UtcNow, prefix ?? string.Empty, body ?? string.Empty, default));

    /// <summary>
    /// The line is <paramref name="prefix"/> followed by the UTF-8 text <paramref name="utf8Body"/>,
    /// copied to the file as it is (decoded only when it is not valid UTF-8, as a text would have
    /// been). The caller must not change the bytes afterwards.
    /// </summary>
    public void Write(string prefix, ReadOnlyMemory<byte> utf8Body) => Enqueue(new Entry(DateTime.UtcNow, prefix ?? string.Empty, null, utf8Body));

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
        var body = entry.Utf8Body.Span;
        string? decoded = null;
        if (entry.Body is null && !Utf8.IsValid(body))
        {
            decoded = Encoding.UTF8.GetString(body);
        }

        if (!_fileFailed)
        {
            try
            {
                _file ??= OpenFile();
                WriteTo(_file, stamp[..length], entry, decoded);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                GiveUpFile();
            }
        }

        if (_verbose)
        {
            try
            {
                _stderr ??= new BufferedStream(Console.OpenStandardError(), BufferSize);
                WriteTo(_stderr, stamp[..length], entry, decoded);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or NotSupportedException)
            {
                // stderr closed: nothing left to tell.
            }
        }
    }

    private FileStream OpenFile()
    {
        var folder = System.IO.Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, BufferSize);
    }

    private static void WriteTo(Stream stream, ReadOnlySpan<char> stamp, Entry entry, string? decoded)
    {
        WriteText(stream, stamp);
        WriteText(stream, entry.Prefix);
        if (entry.Body is not null || decoded is not null)
        {
            WriteText(stream, entry.Body ?? decoded);
        }
        else
        {
            stream.Write(entry.Utf8Body.Span);
        }

        stream.WriteByte((byte)'\n');
    }

    // Encodes in slices through a small buffer, so a large body is never copied whole.
    private static void WriteText(Stream stream, ReadOnlySpan<char> text)
    {
        Span<byte> buffer = stackalloc byte[4096];
        while (!text.IsEmpty)
        {
            var take = Math.Min(text.Length, buffer.Length / 3);
            if (take < text.Length && char.IsHighSurrogate(text[take - 1]))
            {
                take--;
            }

            var written = Encoding.UTF8.GetBytes(text[..take], buffer);
            stream.Write(buffer[..written]);
            text = text[take..];
        }
    }

    private void FlushWriters()
    {
        try
        {
            _file?.Flush();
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
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Closing a log that cannot flush loses its tail, nothing more.
        }

        _file = null;
    }

    private void CloseWriters()
    {
        FlushWriters();
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }

        _file = null;
    }

    // A class, not a struct: a queue of references runs on precompiled code, where a queue of a struct of
    // our own is compiled on the spot when the log is made, on the way to the first frame.
    private sealed record Entry(DateTime Time, string Prefix, string? Body, ReadOnlyMemory<byte> Utf8Body);
}
