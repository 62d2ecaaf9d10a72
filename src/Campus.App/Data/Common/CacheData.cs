namespace Campus.App.Data.Common;

/// <summary>The cache file's record: when it was written and the interface language chosen.</summary>
public sealed class CacheData
{
    public string cache_date = "";
    public string user_language = "";
}
