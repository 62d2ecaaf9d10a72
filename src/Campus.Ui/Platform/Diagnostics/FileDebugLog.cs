using System.Globalization;
using System.Text;

namespace Campus.Ui.Platform.Diagnostics;

/// <summary>
/// Appends timestamped lines to a log file (and to stderr when verbose). A log that cannot be
/// written must not take the app down with it, so every failure is swallowed; after the first one
/// the file is given up and only stderr (when verbose) still receives lines.
/// </summary>
public sealed class FileDebugLog : IDebugLog, IDisposable
{
    private readonly Lock _gate = new();
    private readonly bool _verbose;
    private StreamWriter? _writer;
    private bool _fileFailed;
    private bool _disposed;

    public FileDebugLog(string folder, string fileName = "campus.log", bool verbose = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        FilePath = System.IO.Path.Combine(folder, fileName);
        _verbose = verbose;
    }

    public string FilePath { get; }

    public void Write(string line)
    {
        var stamped = string.Create(
            CultureInfo.InvariantCulture,
            $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            WriteToFile(stamped);
            if (_verbose)
            {
                try
                {
                    Console.Error.WriteLine(stamped);
                }
                catch (IOException)
                {
                    // stderr closed: nothing left to tell.
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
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
    }

    private void WriteToFile(string stamped)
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

                var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }

            _writer.WriteLine(stamped);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            _fileFailed = true;
            try
            {
                _writer?.Dispose();
            }
            catch (IOException)
            {
            }

            _writer = null;
        }
    }
}
