using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View;

/// <summary>Raises its configured registration notification on every click of its button.</summary>
public sealed class ButtonsView : MainElement
{
    private static readonly string[] NoData = [];

    public RegistrationNotifications.ButtonNotifications notification;

    protected override void Start()
    {
        var name = NotificationName.Of(notification);
        Node.GetComponent<UiButton>()?.OnClick.AddListener(() => app.Notify(name, this, NoData));
    }
}
