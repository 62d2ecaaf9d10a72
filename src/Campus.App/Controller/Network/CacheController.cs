using System.Globalization;
using Campus.App.Data.Common;
using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Platform.Json;

namespace Campus.App.Controller.Network;

/// <summary>
/// Saves and loads the cache file, which keeps the interface language across restarts. Like the
/// session file it is the student's own and readable by its owner only.
/// </summary>
public sealed class CacheController : MainElement
{
    public const string FileName = "cacheData.json";

    private static readonly string[] NoData = [];

    public void SaveCache()
    {
        var model = app.model;
        var cache = new CacheData();
        model.cacheData = cache;
        cache.cache_date = Today().ToString(CultureInfo.CurrentCulture);
        cache.user_language = model.currentLanguage;
        FSController.CreateFile(Services, FileName, JsonRecords.Write(cache), ownerOnly: true);
    }

    /// <summary>
    /// Reports what it found, then always <see cref="MainNotifications.app_cache_loaded"/>, so that
    /// start-up goes on. A file that is there but cannot be read, or is not a cache record, counts
    /// as no file.
    /// </summary>
    public void LoadCache()
    {
        var cache = Read();
        if (cache != null)
        {
            app.model.cacheData = cache;
            app.Notify(MainNotifications.app_cache_exist, this, NoData);
        }
        else
        {
            app.Notify(MainNotifications.app_cache_not_exist, this, NoData);
        }

        app.Notify(MainNotifications.app_cache_loaded, this, NoData);
    }

    public void DestroyCache()
    {
        FSController.DeleteFileIfExists(Services, FileName);
    }

    private CacheData? Read() => FSController.ReadRecordFile<CacheData>(Services, FileName, "Cache");

    // Midnight of today in local time; the clock comes from composition so tests can fix the day.
    private DateTime Today()
    {
        var clock = Services.TryGet<TimeProvider>() ?? TimeProvider.System;
        return clock.GetLocalNow().Date;
    }
}
