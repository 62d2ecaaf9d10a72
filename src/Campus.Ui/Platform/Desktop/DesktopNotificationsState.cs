namespace Campus.Ui.Platform.Desktop;

/// <summary>Whether notifications can be shown, and if not, why.</summary>
public enum DesktopNotificationsState
{
    /// <summary>Not known yet: the bus is still being asked.</summary>
    Checking,
    Ready,

    /// <summary>There is a bus, but no notification service on it.</summary>
    NoService,

    /// <summary>There is no session bus to ask.</summary>
    NoBus,
}
