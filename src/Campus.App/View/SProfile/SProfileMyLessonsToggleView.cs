using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View.SProfile;

/// <summary>The profile's my-lessons tab: switching it on loads today's lessons again. Switching it off raises nothing.</summary>
public sealed class SProfileMyLessonsToggleView : MainElement
{
    private static readonly string[] NoData = [];

    protected override void Start() =>
        Node.GetComponent<UiToggle>()?.ValueChanged.AddListener(on =>
        {
            if (on)
            {
                app.Notify(SProfileNotifications.s_profile_today_open, this, NoData);
            }
        });
}
