namespace Campus.Ui.Platform.Desktop;

/// <summary>Where there is no desktop bus (headless runs, a console): nothing is shown.</summary>
public sealed class NoDesktopNotifications : IDesktopNotifications
{
    public DesktopNotificationsState State => DesktopNotificationsState.NoBus;

    public void Start()
    {
    }

    public void Show(DesktopNotice notice)
    {
    }
}
