using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View.SProfile;

/// <summary>The profile's personal-information tab: switching it on fetches the student record again. Switching it off raises nothing.</summary>
public sealed class SProfilePInfoToggleView : MainElement
{
    private static readonly string[] NoData = [];

    protected override void Start() =>
        Node.GetComponent<UiToggle>()?.ValueChanged.AddListener(on =>
        {
            if (on)
            {
                app.Notify(SProfileNotifications.s_profile_info_open, this, NoData);
            }
        });
}
