using Campus.Ui.Platform.Desktop;

namespace Campus.Ui.Testing;

/// <summary>
/// A desktop notification service that records what it was asked to show, in a chosen state; a test
/// chooses an action as a student would, and it arrives where the real service sends it.
/// </summary>
public sealed class RecordingNotifications(ActivationInbox inbox, DesktopNotificationsState state = DesktopNotificationsState.Ready) : IDesktopNotifications
{
    private readonly List<DesktopNotice> _shown = [];

    public DesktopNotificationsState State { get; set; } = state;

    public bool Started { get; private set; }

    public IReadOnlyList<DesktopNotice> Shown
    {
        get
        {
            lock (_shown)
            {
                return [.. _shown];
            }
        }
    }

    public void Start() => Started = true;

    public void Show(DesktopNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        if (State != DesktopNotificationsState.Ready)
        {
            return;
        }

        lock (_shown)
        {
            _shown.Add(notice);
        }
    }

    /// <summary>The student chose the button <paramref name="key"/> of a notification shown.</summary>
    public void Choose(string key) => inbox.Post(new DesktopActivation(key, FromNotification: true));
}
