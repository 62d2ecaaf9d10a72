using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Desktop;

namespace Campus.App.View.Misc;

/// <summary>
/// The reminders' lead time (off, 5, 10, 15 or 30 minutes), kept at once with the look; beneath it the
/// reason reminders are off when the desktop cannot show notifications.
/// </summary>
public sealed class ReminderChoiceView : UiComponent
{
    public UiToggle? off;
    public UiToggle? m5;
    public UiToggle? m10;
    public UiToggle? m15;
    public UiToggle? m30;

    /// <summary>Shown when the bus has no notification service.</summary>
    public UiNode? noService;

    /// <summary>Shown when there is no session bus.</summary>
    public UiNode? noBus;

    private IDesktopNotifications? _notifications;
    private DesktopNotificationsState? _shown;

    protected override void Start()
    {
        _notifications = Tree?.Services.TryGet<IDesktopNotifications>();
        if (Tree?.Services.TryGet<IAppearanceStore>() is not { } store)
        {
            return;
        }

        var toggles = Toggles();
        for (var i = 0; i < toggles.Length; i++)
        {
            var minutes = AppearanceSettings.ReminderChoices[i];
            toggles[i]?.SetIsOn(store.Current.ReminderMinutes == minutes, false);
            toggles[i]?.ValueChanged.AddListener(on =>
            {
                if (on && store.Current.ReminderMinutes != minutes)
                {
                    store.Save(store.Current with { ReminderMinutes = minutes });
                }
            });
        }

        ShowReason();
    }

    protected override void Update(float deltaTime) => ShowReason();

    private UiToggle?[] Toggles() => [off, m5, m10, m15, m30];

    private void ShowReason()
    {
        var state = _notifications?.State ?? DesktopNotificationsState.NoBus;
        if (state == _shown)
        {
            return;
        }

        _shown = state;
        noService?.SetActive(state == DesktopNotificationsState.NoService);
        noBus?.SetActive(state == DesktopNotificationsState.NoBus);
    }
}
