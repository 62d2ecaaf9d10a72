using Campus.App.Notifications;
using Campus.App.View.Misc;

namespace Campus.App.View.SProfile;

/// <summary>The profile's my-lessons tab: turning on loads today's lessons again.</summary>
public sealed class SProfileMyLessonsToggleView : ToggleOnNotificationView
{
    protected override string NotificationName => SProfileNotifications.s_profile_today_open;
}
