using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View.SProfile;

/// <summary>
/// Raises its configured notification of the signed-in area on every click of its button. Values
/// that name no route (the notifications panel) raise a name that changes nothing.
/// </summary>
public sealed class SProfileButtonsView : MainElement
{
    private static readonly string[] NoData = [];

    public SProfileNotifications.ButtonNotifications notification;

    protected override void Start()
    {
        var name = NotificationName.Of(notification);
        Node.GetComponent<UiButton>()?.OnClick.AddListener(() => app.Notify(name, this, NoData));
    }
}
