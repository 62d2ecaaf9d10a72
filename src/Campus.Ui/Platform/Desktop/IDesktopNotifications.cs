namespace Campus.Ui.Platform.Desktop;

/// <summary>
/// The desktop's notification service. Asking and showing happen off the UI thread; <see cref="State"/>
/// is cheap to read on every frame. A chosen action comes back through the <see cref="ActivationInbox"/>
/// the service was given, as a request from a notification.
/// </summary>
public interface IDesktopNotifications
{
    DesktopNotificationsState State { get; }

    /// <summary>Starts asking the desktop; returns at once. Calling it again does nothing.</summary>
    void Start();

    /// <summary>Shows a notification; returns at once. Nothing is shown unless <see cref="State"/> is ready.</summary>
    void Show(DesktopNotice notice);
}
