using Campus.App.Notifications;
using Campus.App.View.Misc;

namespace Campus.App.View.SSchools;

/// <summary>A button of the schools section.</summary>
public sealed class SSchoolsButtonsView : NotificationButtonView<SSchoolsNotifications.ButtonNotifications>
{
}
