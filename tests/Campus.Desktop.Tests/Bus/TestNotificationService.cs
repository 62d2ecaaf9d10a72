/*
 * Plays the notification service on a bus so that a check can see what was shown and press its
 * buttons. Start connects, registers the handler and takes the service's name; from then on Notify
 * calls reach HandleMethodAsync, which records them and replies with an id. A check reads the
 * records through Notifications and passes a recorded id to Choose, which sends the signal back.
 * Calls are handled apart from the check's own flow, so the list is guarded by a lock on itself.
 */
using Campus.Ui.Raylib.Desktop;
using Tmds.DBus.Protocol;

namespace Campus.Desktop.Tests.Bus;

/// <summary>
/// The desktop's notification service, played on a session bus: it records every notification it is
/// asked to show, answers ids from 1 up, and sends ActionInvoked when a test chooses a button, as a
/// desktop does when the student clicks it.
/// </summary>
public sealed class TestNotificationService : IPathMethodHandler, IAsyncDisposable
{
    private readonly DBusConnection _connection;
    private readonly List<Shown> _shown = [];
    /// <summary>
    /// The last id given out, changed only under the lock on _shown. It is raised before use, so
    /// the first notification gets 1.
    /// </summary>
    private uint _next;

    /// <summary>
    /// Hints holds the keys alone, in ordinal order; their values are dropped.
    /// </summary>
    public sealed record Shown(uint Id, string AppName, string Icon, string Summary, string Body, string[] Actions, string[] Hints, int Timeout);

    private TestNotificationService(DBusConnection connection) => _connection = connection;

    public string Path => FreedesktopNotifications.ObjectPath;

    public bool HandlesChildPaths => false;

    public IReadOnlyList<Shown> Notifications
    {
        get
        {
            lock (_shown)
            {
                // A copy, so a check can go through it while further notifications are being
                // added.
                return [.. _shown];
            }
        }
    }

    public static async Task<TestNotificationService> Start(string? address = null)
    {
        var connection = new DBusConnection(address ?? BusFactAttribute.Address ?? throw new InvalidOperationException("no session bus: DBUS_SESSION_BUS_ADDRESS is not set"));
        await connection.ConnectAsync();
        var service = new TestNotificationService(connection);
        // The handler is added before the name is requested, so a client that sees the name finds
        // the object already answering.
        connection.AddMethodHandler(service);
        await connection.RequestNameAsync(FreedesktopNotifications.Destination, RequestNameOptions.ReplaceExisting);
        return service;
    }

    /// <summary>The student chose the button <paramref name="key"/> of notification <paramref name="id"/>.</summary>
    public void Choose(uint id, string key)
    {
        using var writer = _connection.GetMessageWriter();
        // No destination makes this a broadcast. The body must follow the signature "us": first
        // the id, then the key.
        writer.WriteSignalHeader(null, FreedesktopNotifications.ObjectPath, FreedesktopNotifications.Interface, "ActionInvoked", "us");
        writer.WriteUInt32(id);
        writer.WriteString(key);
        _connection.TrySendMessage(writer.CreateMessage());
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != FreedesktopNotifications.Interface)
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }

        switch (request.MemberAsString)
        {
            case "GetServerInformation":
                using (var writer = context.CreateReplyWriter("ssss"))
                {
                    writer.WriteString("test-notifications");
                    writer.WriteString("campus tests");
                    writer.WriteString("1");
                    writer.WriteString("1.2");
                    context.Reply(writer.CreateMessage());
                }

                break;
            case "Notify":
                var reader = request.GetBodyReader();
                // The arguments must be read in the order they were sent. The second, the id of a
                // notification to replace, is read only to get past it, so a replacement is
                // recorded as a new notification with a new id.
                var (app, _, icon, summary, body, actions) = (reader.ReadString(), reader.ReadUInt32(), reader.ReadString(), reader.ReadString(), reader.ReadString(), reader.ReadArrayOfString());
                // Sorted so that a check can compare the keys whatever order the client wrote them
                // in.
                var hints = reader.ReadDictionaryOfStringToVariantValue().Select(h => h.Key).Order(StringComparer.Ordinal).ToArray();
                var timeout = reader.ReadInt32();
                uint id;
                // Numbering and adding share one lock, so the list stays in the order of the ids.
                lock (_shown)
                {
                    id = ++_next;
                    _shown.Add(new Shown(id, app, icon, summary, body, actions, hints, timeout));
                }

                using (var writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                }

                break;
            default:
                context.ReplyUnknownMethodError();
                break;
        }

        return ValueTask.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        // Releasing the name needs the connection, so it comes before the connection is disposed.
        await _connection.ReleaseNameAsync(FreedesktopNotifications.Destination);
        _connection.Dispose();
    }
}
