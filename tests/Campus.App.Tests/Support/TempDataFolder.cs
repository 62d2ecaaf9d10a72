namespace Campus.App.Tests.Support;

/// <summary>A fresh private data folder ".../files" under a temporary parent, removed at the end.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
        : this(Path.Combine(Path.GetTempPath(), "campus-app-tests-" + Guid.NewGuid().ToString("N")))
    {
    }

    /// <summary>The data folder "files" under a parent the test has made, a confined one for instance.</summary>
    public TempDataFolder(string parent)
    {
        Parent = parent;
        Files = Path.Combine(Parent, "files");
        Directory.CreateDirectory(Files);
    }

    /// <summary>Where the session and cache files land: beside the data folder, not in it.</summary>
    public string Parent { get; }

    /// <summary>The data folder's own path, without a trailing separator.</summary>
    public string Files { get; }

    public string SessionFile => Files + "sessionData.json";

    public string CacheFile => Files + "cacheData.json";

    public void Dispose()
    {
        try
        {
            Directory.Delete(Parent, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read-only folder goes with its file system.
        }
    }
}
