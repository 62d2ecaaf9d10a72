using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Core;
using Campus.Ui.Elements;

namespace Campus.App.View;

/// <summary>
/// An entry of the registration's language or gender list: reports its choice when switched on, and
/// switches itself on when it first becomes active if it stands for the current language.
/// </summary>
public sealed class TogglesView : MainElement
{
    public RegistrationNotifications.DropdownNotifications dropdownNotification;
    public string toggleValue = "";
    public string value = "";
    public string? flag;

    [NoClone]
    private bool _ready;

    /// <summary>
    /// Hooks the entry up and, if it stands for the current language, switches it on, at most once.
    /// The start does this; the list's builder calls it for entries built inside a closed list, so
    /// the current language takes effect when the list arrives, not when the list is next opened.
    /// </summary>
    public void Prepare()
    {
        if (_ready)
        {
            return;
        }

        _ready = true;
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
                app.Notify(name, this, [toggleValue, value, flag!]);
            }
        });

        if (string.Equals(value, app.model.currentLanguage, StringComparison.Ordinal))
        {
            toggle.SetIsOn(true, true);
        }
    }

    protected override void Start() => Prepare();
}
