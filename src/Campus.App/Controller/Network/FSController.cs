using Campus.Ui.Core;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Imaging;
using Campus.Ui.Platform.Json;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Rendering;

namespace Campus.App.Controller.Network;

/// <summary>
/// File operations under the app's private data folder. Two path forms are in use and both are
/// kept exactly, so files written by earlier versions are found again: <see cref="PlainPath"/>
/// (folder path and name run together, no separator, which puts the file beside the folder) for the
/// session and cache files, and <see cref="FolderPath"/> (inside the folder) for pictures and binary files.
/// </summary>
public static class FSController
{
    // A temporary file younger than this may be another running instance's write in progress.
    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    // Pictures read back from disk are our own, but a damaged file must not exhaust memory.
    private const int MaxPictureBytes = 32 * 1024 * 1024;
    private const int MaxPicturePixels = 8192 * 8192;

    public static string PlainPath(UiServices services, string fileName) =>
        services.Get<IDataFolder>().Path + fileName;

    public static string FolderPath(UiServices services, string fileName) =>
        services.Get<IDataFolder>().Path + "/" + fileName;

    /// <summary>
    /// Replaces the file atomically: a crash leaves the old file or the new one, never a part.
    /// With <paramref name="ownerOnly"/> the file is created readable by its owner only. A write
    /// that fails (no space, no access, a folder in the way) costs one debug-log line and leaves
    /// the old file: losing a language choice or a session must not stop the app.
    /// </summary>
    public static void CreateFile(UiServices services, string fileName, string fileData, bool ownerOnly = false)
    {
        try
        {
            services.Get<IFileOperations>().WriteAllTextAtomic(PlainPath(services, fileName), fileData, ownerOnly);
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            DebugLog.Write(fileName + " not written: " + ex.Message);
        }
    }

    public static bool FileExists(UiServices services, string fileName) =>
        services.Get<IFileOperations>().Exists(PlainPath(services, fileName));

    /// <summary>The file's text, or null when it does not exist.</summary>
    public static string? ReadFile(UiServices services, string fileName) =>
        services.Get<IFileOperations>().ReadAllText(PlainPath(services, fileName));

    public static void DeleteFile(UiServices services, string fileName) =>
        services.Get<IFileOperations>().Delete(PlainPath(services, fileName));

    /// <summary>
    /// The record stored in a file at the plain path, or null when there is none, it cannot be read
    /// for any reason, or it is not the record (one debug-log line names the file), so a damaged or
    /// unreadable file never stops start-up. Leftovers of interrupted writes of the file go first.
    /// </summary>
    public static T? ReadRecordFile<T>(UiServices services, string fileName, string what)
        where T : class, new()
    {
        var files = services.Get<IFileOperations>();
        var path = PlainPath(services, fileName);
        files.RemoveStaleTemporaryFiles(path, StaleAfter);
        string? text;
        try
        {
            // Read without asking first: a folder in the file's place is not "no file" but a failure.
            text = files.ReadAllText(path);
        }
        catch (Exception ex) when (IsFileFailure(ex))
        {
            DebugLog.Write(what + " file " + fileName + " unreadable, taken as absent: " + ex.Message);
            return null;
        }

        if (text == null)
        {
            return null;
        }

        try
        {
            return JsonRecords.Read<T>(text);
        }
        catch (JsonRecordException ex)
        {
            DebugLog.Write(what + " file ignored, " + ex.Message);
            return null;
        }
    }

    /// <summary>Deletes the file at the plain path when it is there.</summary>
    public static void DeleteFileIfExists(UiServices services, string fileName)
    {
        if (FileExists(services, fileName))
        {
            DeleteFile(services, fileName);
        }
    }

    /// <summary>A failure of the disk or of access rights, as opposed to a fault in the code.</summary>
    public static bool IsFileFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or System.Text.EncoderFallbackException;

    public static void SaveTextureToFile(UiServices services, byte[]? bytes, string filename)
    {
        if (bytes == null)
        {
            return;
        }

        File.WriteAllBytes(FolderPath(services, filename), bytes);
    }

    public static UiTexture LoadTextureFromFile(UiServices services, string filename) =>
        PictureDecoder.Decode(File.ReadAllBytes(FolderPath(services, filename)), MaxPictureBytes, MaxPicturePixels);

    /// <summary>
    /// Writes the record as UTF-8 JSON. A serializer that restores arbitrary types from a file is an
    /// open door for anyone who can write that file, so plain records only.
    /// </summary>
    public static void CreateFileBinary(UiServices services, string filename, object filedata) =>
        File.WriteAllBytes(FolderPath(services, filename), System.Text.Encoding.UTF8.GetBytes(JsonRecords.Write(filedata)));

    /// <summary>Opens the existing file (failing when it is missing) and hands back the stream, already closed.</summary>
    public static Stream LoadFileBinary(UiServices services, string filename)
    {
        var stream = File.Open(PlainPath(services, filename), FileMode.Open, FileAccess.Read);
        stream.Dispose();
        return stream;
    }
}
