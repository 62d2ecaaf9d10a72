/*
 * Serves read-only resources from files below one root folder fixed at construction. Both loaders
 * go through the same lookup, which vets the name, tries the extensions in turn and returns a full
 * path or null. That null passes on to the caller, so a refused name and a missing file differ
 * only by the log line. Contents are not cached, so each load reads the disk again.
 */
using Campus.Ui.Platform.Diagnostics;

namespace Campus.Ui.Platform.Resources;

/// <summary>
/// Resources as files under one folder. A name is a relative path with '/' between parts and may
/// leave out the extension: "Data/languageData" finds "Data/languageData.json", then ".txt", then
/// the exact name. Names that would leave the folder are refused.
/// </summary>
public sealed class FolderResourceStore : IResourceStore
{
    private static readonly string[] Extensions = [".json", ".txt", ""];
    private readonly string _root;

    public FolderResourceStore(string rootFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
    }

    public string RootFolder => _root;

    public string? LoadText(string name)
    {
        var path = Find(name);
        return path is null ? null : File.ReadAllText(path);
    }

    public byte[]? LoadBytes(string name)
    {
        var path = Find(name);
        return path is null ? null : File.ReadAllBytes(path);
    }

    private string? Find(string name)
    {
        if (!IsSafeName(name))
        {
            DebugLog.Write($"Resource name refused: '{name}'");
            return null;
        }

        var relative = name.Replace('\\', '/').Replace('/', Path.DirectorySeparatorChar);
        foreach (var extension in Extensions)
        {
            var candidate = Path.GetFullPath(Path.Combine(_root, relative + extension));
            // The separator after the root keeps out siblings: with root /app/res, the path
            // /app/resources/x starts with the root's text but not with /app/res/.
            if (candidate.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static bool IsSafeName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains('\0', StringComparison.Ordinal) || Path.IsPathRooted(name)
            || name.StartsWith('/') || name.StartsWith('\\') || (name.Length > 1 && name[1] == ':'))
        {
            return false;
        }

        foreach (var part in name.Split('/', '\\'))
        {
            // An empty part comes from a doubled or trailing separator, so "a//b" and "a/" are
            // refused just as "a/../b" is.
            if (part is ".." or "." || part.Length == 0)
            {
                return false;
            }
        }

        return true;
    }
}
