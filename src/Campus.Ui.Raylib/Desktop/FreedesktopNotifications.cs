using System.Collections.Concurrent;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;
using Tmds.DBus.Protocol;

namespace Campus.Ui.Raylib.Desktop;

/// <summary>
/// Notifications through the desktop's notification service on the session bus. The service is asked
/// once (GetServerInformation) whether it is there; without it, or without a bus, nothing is shown and
/// one log line says why. A button chosen on one of our notifications (ActionInvoked, which the service
/// sends to every listener) is posted to the inbox as a request from a notification.
/// </summary>
public sealed class FreedesktopNotifications(SessionBus bus, ActivationInbox inbox, IDebugLog log, string appName = "Campus", string icon = "") : IDesktopNotifications
{
    public const string Destination = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";

    private readonly ConcurrentDictionary<uint, byte> _ours = new();
    private DBusConnection? _connection;
    private int _state;
    private int _started;

    public DesktopNotificationsState State => (DesktopNotificationsState)Volatile.Read(ref _state);

    /// <summary>Completes when the service has been found or given up (tests wait on it; the app never does).</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>The notifications sent so far, in order (tests wait on it).</summary>
    public Task Sent { get; private set; } = Task.CompletedTask;

    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            Ready = Task.Run(FindAsync);
        }
    }

    private async Task FindAsync()
    {
        var connection = await bus.Connection.ConfigureAwait(false);
        if (connection == null)
        {
            // The bus has said why in its own line.
            Volatile.Write(ref _state, (int)DesktopNotificationsState.NoBus);
            return;
        }

        try
        {
            // Watch first: an action on the first notification must not be missed.
            await connection.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Interface = Interface, Member = "ActionInvoked", Path = ObjectPath },
                static (Message m, object? _) =>
                {
                    var reader = m.GetBodyReader();
                    return (reader.ReadUInt32(), reader.ReadString());
                },
                (Notification<(uint Id, string Key)> n) =>
                {
                    if (n.HasValue && _ours.ContainsKey(n.Value.Id))
                    {
                        // A click on the bubble itself (where the service offers one) brings the app forward.
                        inbox.Post(new DesktopActivation(n.Value.Key == "default" ? "campus:profile" : n.Value.Key, FromNotification: true));
                    }
                },
                emitOnCapturedContext: false,
                ObserverFlags.None,
                null).ConfigureAwait(false);
            var name = await connection.CallMethodAsync(ServerInformation(connection), static (Message m, object? _) => m.GetBodyReader().ReadString(), null).ConfigureAwait(false);
            log.Write($"desktop notifications: shown by {name}");

            _connection = connection;
            Volatile.Write(ref _state, (int)DesktopNotificationsState.Ready);
        }
        catch (DBusExceptionBase ex)
        {
            log.Write($"desktop notifications: no notification service on the bus ({ex.Message}); reminders are off");
            Volatile.Write(ref _state, (int)DesktopNotificationsState.NoService);
        }
    }

    public void Show(DesktopNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        if (State != DesktopNotificationsState.Ready || _connection is not { } connection)
        {
            return;
        }

        // One after another, so they appear in the order they were asked for.
        Sent = Sent.ContinueWith(_ => NotifyAsync(connection, notice), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
    }

    private async Task NotifyAsync(DBusConnection connection, DesktopNotice notice)
    {
        try
        {
            var id = await connection.CallMethodAsync(NotifyCall(connection, notice), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            _ours[id] = 0;
        }
        catch (DBusExceptionBase ex)
        {
            log.Write($"desktop notification not shown ({ex.Message})");
        }
    }

    private static MessageBuffer ServerInformation(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: "GetServerInformation", signature: null, flags: MessageFlags.None);
        return writer.CreateMessage();
    }

    private MessageBuffer NotifyCall(DBusConnection connection, DesktopNotice notice)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: "Notify", signature: "susssasa{sv}i", flags: MessageFlags.None);
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString(icon);
        writer.WriteString(notice.Summary);
        writer.WriteString(notice.Body);
        var actions = new List<string>(notice.Actions.Count * 2);
        foreach (var action in notice.Actions)
        {
            actions.Add(action.Key);
            actions.Add(action.Label);
        }

        writer.WriteArray(actions);
        writer.WriteDictionary(new Dictionary<string, VariantValue>(StringComparer.Ordinal)
        {
            ["desktop-entry"] = VariantValue.String(SingleInstance.BusName),
            ["urgency"] = VariantValue.Byte(1),
        });
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }
}
