namespace Campus.Server.Data;

/// <summary>The data folder holds password and token hashes, personal data and perhaps the signing key:
/// the folder is the owner's only (0700) and so is every file the server keeps there (0600), whatever the
/// umask of the process.</summary>
public static class PrivateFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder, or narrows an existing one to its owner.</summary>
    public static void EnsureFolder(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
            return;
        }
        Directory.CreateDirectory(dir, FolderMode);
        if (File.GetUnixFileMode(dir) != FolderMode)
        {
            File.SetUnixFileMode(dir, FolderMode);
        }
    }

    /// <summary>The SQLite file and its companions: an absent database is created empty with mode 0600, and
    /// SQLite gives the -wal, -shm and -journal files it makes the mode of the database file.</summary>
    public static void PrepareSqlite(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        if (!File.Exists(file))
        {
            try
            {
                using var _ = new FileStream(file, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode });
            }
            catch (IOException) when (File.Exists(file))
            {
                // Made meanwhile by another process on the same folder.
            }
        }
        foreach (var f in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
        {
            if (File.Exists(f) && (File.GetUnixFileMode(f) & ~FileMode) != 0)
            {
                File.SetUnixFileMode(f, FileMode);
            }
        }
    }

    /// <summary>Makes the folder as EnsureFolder does and proves that a file can be written and flushed there, so
    /// that a read-only or full folder stops the start with one line naming it, not the first request.</summary>
    public static void EnsureWritableFolder(string dir)
    {
        var probe = Path.Combine(dir, ".write-probe-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            EnsureFolder(dir);
            WriteThrough(probe, new byte[4096]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Hosting.StartFailedException($"The data folder {dir} cannot be written: {Reason(e)}.");
        }
        finally
        {
            TryDelete(probe);
        }
    }

    /// <summary>The system's words for a failure, without the path it repeats.</summary>
    public static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException)
        {
            return "permission denied";
        }

        var m = e.Message;
        var at = m.IndexOf(" : '", StringComparison.Ordinal);
        return (at > 0 ? m[..at] : m).TrimEnd('.');
    }

    /// <summary>Writes the file as a whole or not at all: a temporary file beside it, flushed to the disk, then
    /// renamed over it. Without <paramref name="overwrite"/> an existing file wins and false is returned. The
    /// temporary file never outlives a failure.</summary>
    public static bool WriteAtomic(string path, byte[] content, bool overwrite)
    {
        var tmp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        try
        {
            WriteThrough(tmp, content);
            if (!overwrite && File.Exists(path))
            {
                return false;
            }

            File.Move(tmp, path, overwrite);
            return true;
        }
        catch (IOException) when (!overwrite && File.Exists(path))
        {
            // Another process made it meanwhile.
            return false;
        }
        finally
        {
            TryDelete(tmp);
        }
    }

    /// <summary>Drops temporary files of WriteAtomic for this path that a killed process left behind; younger ones
    /// may be another process's write in progress.</summary>
    public static void RemoveStaleTemporaries(string path, TimeSpan age)
    {
        var dir = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(dir))
        {
            return;
        }

        foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".*.tmp"))
        {
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(f) > age)
            {
                TryDelete(f);
            }
        }
    }

    private static void WriteThrough(string path, byte[] content)
    {
        var opts = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            opts.UnixCreateMode = FileMode;
        }

        using var fs = new FileStream(path, opts);
        fs.Write(content);
        fs.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
