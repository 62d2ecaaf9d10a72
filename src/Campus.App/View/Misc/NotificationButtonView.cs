using Campus.App.Model;
using Campus.App.Notifications;
using Campus.Ui.Elements;

namespace Campus.App.View.Misc;

/// <summary>
/// Raises the notification named by its configured value on every click of its button, with
/// itself as the target and no payload. A value its enumeration does not declare raises nothing
/// that any route knows.
/// </summary>
public abstract class NotificationButtonView<TEnum> : MainElement
    where TEnum : struct, Enum
{
    private static readonly string[] NoData = [];

    public TEnum notification;

    protected override void Start()
    {
        var name = NotificationName.Of(notification);
        Node.GetComponent<UiButton>()?.OnClick.AddListener(() => app.Notify(name, this, NoData));
    }
}
