using System.Buffers;
using System.Text;

namespace Campus.Ui.Platform.Storage;

/// <summary>File operations on the local disk.</summary>
public sealed class LocalFileOperations : IFileOperations
{
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const string TempSuffix = ".tmp";
    private const int TempIdBytes = 6;
    private const int TempIdChars = TempIdBytes * 2;
    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789ABCDEF");

    // Strict: text that cannot be encoded fails the write instead of being stored altered.
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public bool Exists(string path) => File.Exists(path);

    public string? ReadAllText(string path)
    {
        try
        {
            return File.ReadAllText(path, Encoding.UTF8);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    // A new Guid's random bits come from the system's generator, like RandomNumberGenerator's, but
    // without loading OpenSSL (about 4 MB resident) into a process that otherwise never needs it.
    private static string TempId()
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid.NewGuid().TryWriteBytes(bytes);
        return Convert.ToHexString(bytes[^TempIdBytes..]);
    }

    public void WriteAllTextAtomic(string path, string text, bool ownerOnly)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"'{path}' has no folder");
        // Same folder, so the final rename stays on one file system and is atomic.
        var temp = Path.Combine(folder, $".{Path.GetFileName(full)}.{TempId()}{TempSuffix}");

        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            // The mode is set by open(2) itself, so the tokens never sit in a world-readable file.
            options.UnixCreateMode = OwnerReadWrite;
        }

        try
        {
            using (var stream = File.Open(temp, options))
            {
                var bytes = StrictUtf8.GetBytes(text ?? string.Empty);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public void Delete(string path) => File.Delete(path);

    /// <summary>Names tried before giving up: far more than a person keeps of one name.</summary>
    private const int MaxNumberedNames = 999;

    public string WriteNewFile(string folder, string name, string extension, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        // Written whole beside its place first, so a full disk never leaves a cut file under the real name.
        var temp = Path.Combine(full, $".{name}{extension}.{TempId()}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(StrictUtf8.GetBytes(text ?? string.Empty));
                stream.Flush(flushToDisk: true);
            }

            for (var n = 1; n <= MaxNumberedNames; n++)
            {
                var candidate = Path.Combine(full, n == 1 ? name + extension : $"{name} ({n}){extension}");
                if (File.Exists(candidate) || Directory.Exists(candidate))
                {
                    continue;
                }

                try
                {
                    File.Move(temp, candidate, overwrite: false);
                    return candidate;
                }
                catch (IOException) when (File.Exists(candidate))
                {
                    // Taken between the look and the move: the next number.
                }
            }

            throw new IOException($"every name from \"{name}{extension}\" to \"{name} ({MaxNumberedNames}){extension}\" is taken in {full}");
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public void Empty(string path)
    {
        using var stream = new FileStream(path, FileMode.Truncate, FileAccess.Write, FileShare.None);
        stream.Flush(flushToDisk: true);
    }

    public bool CanWrite(string path)
    {
        try
        {
            // Opened for writing without truncating, and closed again untouched.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void RemoveStaleTemporaryFiles(string path, TimeSpan olderThan)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder))
            {
                return;
            }

            var prefix = "." + Path.GetFileName(full) + ".";
            var before = DateTime.UtcNow - olderThan;
            foreach (var candidate in Directory.EnumerateFiles(folder, prefix + "*" + TempSuffix))
            {
                if (IsOwnTemporaryName(Path.GetFileName(candidate), prefix) && File.GetLastWriteTimeUtc(candidate) < before)
                {
                    TryDelete(candidate);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers only cost space; they never stop the app from starting.
        }
    }

    // Exactly the names WriteAllTextAtomic makes, so nothing else beside the file is touched.
    private static bool IsOwnTemporaryName(string name, string prefix)
    {
        var middle = name.Length - prefix.Length - TempSuffix.Length;
        return middle == TempIdChars
            && name.StartsWith(prefix, StringComparison.Ordinal)
            && name.EndsWith(TempSuffix, StringComparison.Ordinal)
            && !name.AsSpan(prefix.Length, middle).ContainsAnyExcept(HexDigits);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The original failure is the one worth reporting.
        }
    }
}
