using Campus.App.Model;
using Campus.Ui.Elements;

namespace Campus.App.View.Misc;

/// <summary>Raises one fixed notification each time the toggle on its node turns on; turning off raises nothing.</summary>
public abstract class ToggleOnNotificationView : MainElement
{
    private static readonly string[] NoData = [];

    protected abstract string NotificationName { get; }

    protected override void Start() =>
        Node.GetComponent<UiToggle>()?.ValueChanged.AddListener(on =>
        {
            if (on)
            {
                app.Notify(NotificationName, this, NoData);
            }
        });
}
