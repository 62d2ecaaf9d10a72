using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;
using Tmds.DBus.Protocol;

namespace Campus.Ui.Raylib.Desktop;

/// <summary>
/// One running app per session: the first start owns the well-known name on the session bus and
/// answers Activate there, posting the argument to its inbox; a later start finds the name taken,
/// hands its argument to the owner and is done. Without a bus every start runs on its own.
/// </summary>
public static class SingleInstance
{
    public const string BusName = "org.campus.App";
    public const string ObjectPath = "/org/campus/App";
    public const string Interface = "org.campus.App";

    /// <summary>
    /// Claims the name, or passes <paramref name="url"/> (null for none) to the instance that holds it.
    /// Never throws: without a bus, or on a failure there, this start runs alone, said in one log line.
    /// </summary>
    public static async Task<SingleInstanceRole> ClaimAsync(SessionBus bus, ActivationInbox inbox, string? url, IDebugLog log)
    {
        ArgumentNullException.ThrowIfNull(bus);
        ArgumentNullException.ThrowIfNull(inbox);
        ArgumentNullException.ThrowIfNull(log);
        var connection = await bus.Connection.ConfigureAwait(false);
        if (connection == null)
        {
            // The bus has said why in its own line.
            return SingleInstanceRole.Alone;
        }

        try
        {
            // The handler is in place before the name is ours, so no call to it is turned away.
            connection.AddMethodHandler(new Handler(inbox));
            if (await connection.TryRequestNameAsync(BusName, RequestNameOptions.None).ConfigureAwait(false))
            {
                return SingleInstanceRole.First;
            }

            connection.RemoveMethodHandler(ObjectPath);
            await connection.CallMethodAsync(ActivateCall(connection, url)).ConfigureAwait(false);
            log.Write("single instance: handed over to the running window");
            return SingleInstanceRole.HandedOver;
        }
        catch (DBusExceptionBase ex)
        {
            log.Write($"single instance: not settled on the bus ({ex.Message}); this start runs on its own");
            return SingleInstanceRole.Alone;
        }
    }

    private static MessageBuffer ActivateCall(DBusConnection connection, string? url)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: BusName, path: ObjectPath, @interface: Interface, member: "Activate", signature: "as", flags: MessageFlags.None);
        writer.WriteArray(url == null ? Array.Empty<string>() : [url]);
        return writer.CreateMessage();
    }

    private sealed class Handler(ActivationInbox inbox) : IPathMethodHandler
    {
        public string Path => ObjectPath;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.InterfaceAsString != Interface || request.MemberAsString != "Activate" || request.SignatureAsString != "as")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }

            // Posted before the reply, so that a second start which has its answer and ends has surely been heard.
            var args = request.GetBodyReader().ReadArrayOfString();
            inbox.Post(new DesktopActivation(args.Length > 0 ? args[0] : null));
            using (var writer = context.CreateReplyWriter(null))
            {
                context.Reply(writer.CreateMessage());
            }

            return ValueTask.CompletedTask;
        }
    }
}
