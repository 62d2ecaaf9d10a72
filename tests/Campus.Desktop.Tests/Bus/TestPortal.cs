/*
 * Plays the settings portal with a single setting, the colour scheme. Start connects, registers
 * the handler and takes the portal's name, after which HandleMethodAsync answers reads from
 * _scheme. Switch changes _scheme and broadcasts the new value, so a client can follow it without
 * asking again. With readOne false the portal knows just the older Read call, which forces a
 * client onto its fallback.
 */
using Campus.Ui.Raylib.Desktop;
using Tmds.DBus.Protocol;

namespace Campus.Desktop.Tests.Bus;

/// <summary>
/// The desktop's settings portal, played on the private session bus: it answers the colour scheme it
/// holds and announces a change with SettingChanged, as the desktop does when the user switches.
/// </summary>
public sealed class TestPortal : IPathMethodHandler, IAsyncDisposable
{
    private readonly DBusConnection _connection;
    private readonly bool _readOne;
    private uint _scheme;

    private TestPortal(DBusConnection connection, uint scheme, bool readOne)
    {
        _connection = connection;
        _scheme = scheme;
        _readOne = readOne;
    }

    public string Path => PortalColorScheme.ObjectPath;

    public bool HandlesChildPaths => false;

    /// <param name="readOne">False plays an older portal that only has Read.</param>
    public static async Task<TestPortal> Start(uint scheme, bool readOne = true)
    {
        var address = BusFactAttribute.Address ?? throw new InvalidOperationException("no session bus: DBUS_SESSION_BUS_ADDRESS is not set");
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var portal = new TestPortal(connection, scheme, readOne);
        // Registered before the name is taken, so the first client to find the name gets an answer
        // and not an unknown method error.
        connection.AddMethodHandler(portal);
        await connection.RequestNameAsync(PortalColorScheme.Destination, RequestNameOptions.ReplaceExisting);
        return portal;
    }

    /// <summary>Switches the scheme and announces it.</summary>
    public void Switch(uint scheme)
    {
        // Stored before the signal goes out, so a client that reads on hearing it gets the new
        // value.
        _scheme = scheme;
        using var writer = _connection.GetMessageWriter();
        // The signature "ssv" fixes the order of the writes below: namespace, key, then the value
        // as a variant.
        writer.WriteSignalHeader(null, PortalColorScheme.ObjectPath, PortalColorScheme.Interface, "SettingChanged", "ssv");
        writer.WriteString(PortalColorScheme.Namespace);
        writer.WriteString(PortalColorScheme.Key);
        writer.WriteVariantUInt32(scheme);
        _connection.TrySendMessage(writer.CreateMessage());
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        var member = request.MemberAsString;
        // Read passes in both modes and ReadOne only when _readOne is true. Other members, and
        // other interfaces, get the unknown method error that a client can take as its cue to try
        // Read.
        if (request.InterfaceAsString != PortalColorScheme.Interface || (member == "ReadOne" && !_readOne) || member is not ("ReadOne" or "Read"))
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }

        var reader = request.GetBodyReader();
        var (ns, key) = (reader.ReadString(), reader.ReadString());
        if (ns != PortalColorScheme.Namespace || key != PortalColorScheme.Key)
        {
            context.ReplyError("org.freedesktop.portal.Error.NotFound", "no such setting");
            return ValueTask.CompletedTask;
        }

        using var writer = context.CreateReplyWriter("v");
        if (member == "Read")
        {
            // The older call answers the value inside one more variant.
            writer.WriteSignature("v");
            // For scheme 1 the body is a variant holding a variant holding the uint 1. The
            // signature above opens the outer one and this call writes the inner one whole.
            writer.WriteVariantUInt32(_scheme);
        }
        else
        {
            writer.WriteVariantUInt32(_scheme);
        }

        context.Reply(writer.CreateMessage());
        return ValueTask.CompletedTask;
    }

    public async ValueTask DisposeAsync()
    {
        // Done while the connection is still open, as the release is itself a call on the bus.
        await _connection.ReleaseNameAsync(PortalColorScheme.Destination);
        _connection.Dispose();
    }
}
