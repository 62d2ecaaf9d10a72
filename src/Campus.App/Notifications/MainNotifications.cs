using Campus.App.Model;

namespace Campus.App.Notifications;

/// <summary>Names of the lifecycle notifications.</summary>
public sealed class MainNotifications : MainElement
{
    public const string app_start = "app_start";
    public const string app_session_exist = "app_session_exist";
    public const string app_session_not_exist = "app_session_not_exist";
    public const string app_session_destroy = "app_session_destroy";
    public const string app_cache_exist = "app_cache_exist";
    public const string app_cache_not_exist = "app_cache_not_exist";
    public const string app_cache_destroy = "app_cache_destroy";
    public const string app_cache_loaded = "app_cache_loaded";

    // The string differs from the field's name on purpose; everyone goes through the field.
    public const string app_cache_update = "app_update_cache";
}
