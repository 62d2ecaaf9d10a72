using Campus.App.Notifications;
using Campus.App.View.Misc;

namespace Campus.App.View.SProfile;

/// <summary>The profile's personal-information tab: turning on fetches the student record again.</summary>
public sealed class SProfilePInfoToggleView : ToggleOnNotificationView
{
    protected override string NotificationName => SProfileNotifications.s_profile_info_open;
}
