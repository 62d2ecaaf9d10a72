using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View.SSchools;

/// <summary>Raises its configured schools notification on every click of its button.</summary>
public sealed class SSchoolsButtonsView : MainElement
{
    private static readonly string[] NoData = [];

    public SSchoolsNotifications.ButtonNotifications notification;

    protected override void Start()
    {
        var name = NotificationName.Of(notification);
        Node.GetComponent<UiButton>()?.OnClick.AddListener(() => app.Notify(name, this, NoData));
    }
}
