using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;
using Tmds.DBus.Protocol;

namespace Campus.Ui.Raylib.Desktop;

/// <summary>
/// The desktop's colour-scheme preference from its settings portal on the session bus: read once
/// (ReadOne, or the older Read where that is missing) and watched through SettingChanged. Without a
/// bus or a portal it stays at no preference; one log line says why.
/// </summary>
public sealed class PortalColorScheme(SessionBus bus, IDebugLog log) : IColorSchemeSource
{
    public const string Destination = "org.freedesktop.portal.Desktop";
    public const string ObjectPath = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.Settings";
    public const string Namespace = "org.freedesktop.appearance";
    public const string Key = "color-scheme";

    private int _current;
    private int _started;

    public DesktopColorScheme Current => (DesktopColorScheme)Volatile.Read(ref _current);

    /// <summary>Completes when the first read has been answered or given up (tests wait on it; the app never does).</summary>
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

        try
        {
            // Watch first, so a change between the read and the watch is not lost.
            await connection.AddMatchAsync(
                new MatchRule { Type = MessageType.Signal, Interface = Interface, Member = "SettingChanged", Path = ObjectPath },
                static (Message m, object? _) => ReadChange(m),
                (Notification<(bool Ours, uint Value)> n) =>
                {
                    if (n.HasValue && n.Value.Ours)
                    {
                        Set(n.Value.Value);
                    }
                },
                emitOnCapturedContext: false,
                ObserverFlags.None,
                null).ConfigureAwait(false);
            Set(await ReadAsync(connection).ConfigureAwait(false));
        }
        catch (DBusExceptionBase ex)
        {
            log.Write($"desktop colour scheme: not read ({ex.Message}); the system choice shows the light theme");
        }
    }

    private static async Task<uint> ReadAsync(DBusConnection connection)
    {
        try
        {
            return await connection.CallMethodAsync(Call(connection, "ReadOne"), static (Message m, object? _) => Unwrap(m.GetBodyReader().ReadVariantValue()), null).ConfigureAwait(false);
        }
        catch (DBusErrorReplyException ex) when (ex.ErrorName == "org.freedesktop.DBus.Error.UnknownMethod")
        {
            // An older portal: Read answers the value wrapped in one more variant, which Unwrap takes off.
            return await connection.CallMethodAsync(Call(connection, "Read"), static (Message m, object? _) => Unwrap(m.GetBodyReader().ReadVariantValue()), null).ConfigureAwait(false);
        }
    }

    private static MessageBuffer Call(DBusConnection connection, string member)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Destination, path: ObjectPath, @interface: Interface, member: member, signature: "ss", flags: MessageFlags.None);
        writer.WriteString(Namespace);
        writer.WriteString(Key);
        return writer.CreateMessage();
    }

    private static (bool Ours, uint Value) ReadChange(Message m)
    {
        var reader = m.GetBodyReader();
        var ns = reader.ReadString();
        var key = reader.ReadString();
        return ns == Namespace && key == Key ? (true, Unwrap(reader.ReadVariantValue())) : (false, 0);
    }

    private static uint Unwrap(VariantValue value)
    {
        while (value.Type == VariantValueType.Variant)
        {
            value = value.GetVariantValue();
        }

        return value.Type switch
        {
            VariantValueType.UInt32 => value.GetUInt32(),
            VariantValueType.Int32 => (uint)Math.Max(0, value.GetInt32()),
            _ => 0,
        };
    }

    private void Set(uint value) => Volatile.Write(ref _current, value is 1 or 2 ? (int)value : 0);
}
