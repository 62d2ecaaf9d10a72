namespace Campus.Server.Data;

/// <summary>The data folder holds password and token hashes, personal data and perhaps the signing key:
/// the folder is the owner's only (0700) and so is every file the server keeps there (0600), whatever the
/// umask of the process.</summary>
public static class PrivateFiles
{
    const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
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
        if (File.GetUnixFileMode(dir) != FolderMode) File.SetUnixFileMode(dir, FolderMode);
    }

    /// <summary>The SQLite file and its companions: an absent database is created empty with mode 0600, and
    /// SQLite gives the -wal, -shm and -journal files it makes the mode of the database file.</summary>
    public static void PrepareSqlite(string file)
    {
        if (OperatingSystem.IsWindows()) return;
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
            if (File.Exists(f) && (File.GetUnixFileMode(f) & ~FileMode) != 0)
                File.SetUnixFileMode(f, FileMode);
    }
}
