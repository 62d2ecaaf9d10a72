using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View.SProfile;

/// <summary>
/// Reports every change of the bottom menu's group, an entry turning off as well as on, so the
/// sections follow the entries whichever way they changed.
/// </summary>
public sealed class SMenuTogglesView : MainElement
{
    private static readonly string[] NoData = [];

    protected override void Start() =>
        Node.GetComponent<UiToggleGroup>()?.ValueChanged.AddListener(_ => app.Notify(SProfileNotifications.s_menu_changed, this, NoData));
}
