using Campus.Ui.Raylib.Desktop;
using Tmds.DBus.Protocol;

namespace Campus.Desktop.Tests.Bus;

/// <summary>
/// The desktop portal's network monitor, played on the private session bus: it answers whether the
/// network is available and announces a change with <c>changed</c>, bare as newer portals send it or
/// carrying the availability as older ones did.
/// </summary>
public sealed class TestNetworkPortal : IPathMethodHandler, IAsyncDisposable
{
    private readonly DBusConnection _connection;
    private volatile bool _available;

    private TestNetworkPortal(DBusConnection connection, bool available)
    {
        _connection = connection;
        _available = available;
    }

    public string Path => PortalNetworkMonitor.ObjectPath;

    public bool HandlesChildPaths => false;

    /// <summary>How many times GetAvailable was asked.</summary>
    public int Asked { get; private set; }

    public static async Task<TestNetworkPortal> Start(bool available)
    {
        var address = BusFactAttribute.Address ?? throw new InvalidOperationException("no session bus: DBUS_SESSION_BUS_ADDRESS is not set");
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var portal = new TestNetworkPortal(connection, available);
        connection.AddMethodHandler(portal);
        await connection.RequestNameAsync(PortalNetworkMonitor.Destination, RequestNameOptions.ReplaceExisting);
        return portal;
    }

    /// <summary>The network changes to <paramref name="available"/> and the portal says so, with the value when <paramref name="withValue"/>.</summary>
    public void Change(bool available, bool withValue = false)
    {
        _available = available;
        using var writer = _connection.GetMessageWriter();
        writer.WriteSignalHeader(null, PortalNetworkMonitor.ObjectPath, PortalNetworkMonitor.Interface, PortalNetworkMonitor.Signal, withValue ? "b" : null);
        if (withValue)
        {
            writer.WriteBool(available);
        }

        _connection.TrySendMessage(writer.CreateMessage());
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != PortalNetworkMonitor.Interface || request.MemberAsString != "GetAvailable")
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }

        Asked++;
        using var writer = context.CreateReplyWriter("b");
        writer.WriteBool(_available);
        context.Reply(writer.CreateMessage());
        return ValueTask.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        await _connection.ReleaseNameAsync(PortalNetworkMonitor.Destination);
        _connection.Dispose();
    }
}
