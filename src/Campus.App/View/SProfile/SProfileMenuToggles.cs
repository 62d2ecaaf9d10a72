using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View.SProfile;

/// <summary>The schedule's bottom-menu entry: opening the schedule loads the current week. Switching it off raises nothing.</summary>
public sealed class SProfileMenuToggles : MainElement
{
    private static readonly string[] NoData = [];

    protected override void Start() =>
        Node.GetComponent<UiToggle>()?.ValueChanged.AddListener(on =>
        {
            if (on)
            {
                app.Notify(SProfileNotifications.s_profile_open_schedule, this, NoData);
            }
        });
}
