using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View.SProfile;

/// <summary>
/// An entry of the settings' language list: reports its choice when switched on, and switches itself
/// on when it first becomes active if it stands for the current language.
/// </summary>
public sealed class SProfileTogglesView : MainElement
{
    public SProfileNotifications.DropdownNotifications dropdownNotification;
    public string toggleValue = "";
    public string value = "";

    protected override void Start()
    {
        var toggle = Node.GetComponent<UiToggle>();
        if (toggle == null)
        {
            return;
        }

        var name = NotificationName.Of(dropdownNotification);
        toggle.ValueChanged.AddListener(on =>
        {
            if (on)
            {
                app.Notify(name, this, [toggleValue, value]);
            }
        });

        if (string.Equals(value, app.model.currentLanguage, StringComparison.Ordinal))
        {
            toggle.SetIsOn(true, true);
        }
    }
}
