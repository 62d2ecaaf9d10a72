/*
 * Passes each call to the real file operations unless it touches the one chosen name, so a test
 * can break a single file while the rest work on disk. The flags pick which kinds of call fail,
 * and a failing call throws before the real one runs, leaving the disk as it was.
 */
using Campus.Ui.Platform.Storage;

namespace Campus.App.Tests.Support;

/// <summary>
/// The real file operations, except that reading or writing a path that ends in
/// <paramref name="fileName"/> fails the way a disk or permission error does.
/// </summary>
public sealed class FailingFileOperations(string fileName, Func<Exception> failure, bool reads = true, bool writes = true, bool deletes = false) : IFileOperations
{
    private readonly LocalFileOperations _real = new();

    public bool Exists(string path) => _real.Exists(path);

    public string? ReadAllText(string path) =>
        reads && path.EndsWith(fileName, StringComparison.Ordinal) ? throw failure() : _real.ReadAllText(path);

    public void WriteAllTextAtomic(string path, string text, bool ownerOnly)
    {
        if (writes && path.EndsWith(fileName, StringComparison.Ordinal))
        {
            throw failure();
        }

        _real.WriteAllTextAtomic(path, text, ownerOnly);
    }

    public void Delete(string path)
    {
        if (deletes && path.EndsWith(fileName, StringComparison.Ordinal))
        {
            throw failure();
        }

        _real.Delete(path);
    }

    /// <summary>
    /// Emptying counts as a write: it follows the writes flag, not deletes.
    /// </summary>
    public void Empty(string path)
    {
        if (writes && path.EndsWith(fileName, StringComparison.Ordinal))
        {
            throw failure();
        }

        _real.Empty(path);
    }

    /// <summary>
    /// Answers false where a write would throw, so code that asks first meets the same failure.
    /// </summary>
    public bool CanWrite(string path) =>
        !(writes && path.EndsWith(fileName, StringComparison.Ordinal)) && _real.CanWrite(path);

    /// <summary>
    /// Matches on name plus extension, whatever the folder: "a" and ".json" fail for a fileName of
    /// "a.json".
    /// </summary>
    public string WriteNewFile(string folder, string name, string extension, string text) =>
        writes && (name + extension).EndsWith(fileName, StringComparison.Ordinal) ? throw failure() : _real.WriteNewFile(folder, name, extension, text);

    public void RemoveStaleTemporaryFiles(string path, TimeSpan olderThan) => _real.RemoveStaleTemporaryFiles(path, olderThan);
}
