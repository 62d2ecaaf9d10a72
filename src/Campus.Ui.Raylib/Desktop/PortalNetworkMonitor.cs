using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;
using Tmds.DBus.Protocol;

namespace Campus.Ui.Raylib.Desktop;

/// <summary>
/// The network coming back, from the desktop portal's network monitor on the session bus: each
/// <c>changed</c> signal after which the network is available counts as a return (an older portal
/// sends the availability with the signal; a newer one is asked with GetAvailable). A change of network
/// while one is up counts too: the server may be reachable through the new one. Without a bus or a
/// portal nothing is counted; one log line says why.
/// </summary>
public sealed class PortalNetworkMonitor(SessionBus bus, IDebugLog log) : INetworkMonitor
{
    public const string Destination = "org.freedesktop.portal.Desktop";
    public const string ObjectPath = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.NetworkMonitor";
    public const string Signal = "changed";

    private int _returns;
    private int _started;
    private DBusConnection? _connection;

    public int Returns => Volatile.Read(ref _returns);

    /// <summary>Completes when the watch is set and the portal was asked once (tests wait on it; the app never does).</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    public void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            Ready = Task.Run(RunAsync);
        }
    }

    private async Task RunAsync()
    {
        var connection = await bus.Connection.ConfigureAwait(false);
        if (connection == null)
        {
            return;
        }

        _connection = connection;
        try
        {
            await connection.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Interface = Interface, Member = Signal, Path = ObjectPath },
                static (Message m, object? _) => m.SignatureAsString == "b" ? m.GetBodyReader().ReadBool() : (bool?)null,
                (Notification<bool?> n) =>
                {
                    if (n.HasValue)
                    {
                        _ = Changed(n.Value);
                    }
                },
                emitOnCapturedContext: false,
                ObserverFlags.None,
                null).ConfigureAwait(false);

            // Asked once so that a desktop without the portal is said in the log at start, not never.
            await AvailableAsync(connection).ConfigureAwait(false);
        }
        catch (DBusExceptionBase ex)
        {
            log.Write($"network monitor: none ({ex.Message}); reconnecting keeps to its own waits");
        }
    }

    private async Task Changed(bool? available)
    {
        try
        {
            if (available ?? (_connection is { } c && await AvailableAsync(c).ConfigureAwait(false)))
            {
                Interlocked.Increment(ref _returns);
            }
        }
        catch (Exception ex) when (ex is DBusExceptionBase or ObjectDisposedException)
        {
            // The portal or the bus went away between its signal and our question: that change is not counted.
        }
    }

    private static Task<bool> AvailableAsync(DBusConnection connection)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: "GetAvailable", signature: null, flags: MessageFlags.None);
        return connection.CallMethodAsync(writer.CreateMessage(), static (Message m, object? _) => m.GetBodyReader().ReadBool(), null);
    }
}
