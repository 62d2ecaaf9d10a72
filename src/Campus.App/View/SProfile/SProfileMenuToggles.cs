using Campus.App.Notifications;
using Campus.App.View.Misc;

namespace Campus.App.View.SProfile;

/// <summary>The schedule's bottom-menu entry: turning on opens the week view.</summary>
public sealed class SProfileMenuToggles : ToggleOnNotificationView
{
    protected override string NotificationName => SProfileNotifications.s_profile_open_schedule;
}
