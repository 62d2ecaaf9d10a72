namespace Campus.Ui.Platform.Storage;

/// <summary>The few file operations the app's session and cache files need.</summary>
public interface IFileOperations
{
    bool Exists(string path);

    /// <summary>
    /// The whole file as UTF-8 text, or null when the file does not exist. Any other failure
    /// (no access, a folder in the way, an I/O error) throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    string? ReadAllText(string path);

    /// <summary>
    /// Replaces the file with <paramref name="text"/> so that a reader sees either the old or the
    /// new content, never a mix. With <paramref name="ownerOnly"/> the file is readable and writable
    /// by the owner only. Throws on failure, leaving any old file untouched.
    /// </summary>
    void WriteAllTextAtomic(string path, string text, bool ownerOnly);

    /// <summary>Deletes the file; a missing file is not an error.</summary>
    void Delete(string path);

    /// <summary>
    /// Cuts the existing file to nothing where it lies. Unlike a delete or a replace this needs
    /// write access to the file only, not to its folder. Throws when the file is missing or cannot
    /// be written.
    /// </summary>
    void Empty(string path);

    /// <summary>Whether the existing file could be written where it lies; nothing is changed.</summary>
    bool CanWrite(string path);

    /// <summary>
    /// Removes the temporary files that interrupted <see cref="WriteAllTextAtomic"/> calls for
    /// <paramref name="path"/> left beside it, once older than <paramref name="olderThan"/> (a younger
    /// one may belong to a write still going on in another instance). Never throws.
    /// </summary>
    void RemoveStaleTemporaryFiles(string path, TimeSpan olderThan);

    /// <summary>
    /// Writes <paramref name="text"/> as a new file <paramref name="name"/> + <paramref name="extension"/> in
    /// <paramref name="folder"/> (made when missing) and returns its path. An existing file is never replaced:
    /// the name then takes " (2)", " (3)" and so on. The file appears whole or not at all; on failure
    /// (no space, no access, a read-only disk) it throws and leaves nothing behind.
    /// </summary>
    string WriteNewFile(string folder, string name, string extension, string text);
}
