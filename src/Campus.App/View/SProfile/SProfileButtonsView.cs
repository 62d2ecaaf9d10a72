using Campus.App.Notifications;
using Campus.App.View.Misc;

namespace Campus.App.View.SProfile;

/// <summary>
/// A button of the signed-in area. Values that name no route (the notifications panel) raise a
/// name that changes nothing.
/// </summary>
public sealed class SProfileButtonsView : NotificationButtonView<SProfileNotifications.ButtonNotifications>
{
}
