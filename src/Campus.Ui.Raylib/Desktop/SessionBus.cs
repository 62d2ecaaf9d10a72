using Campus.Ui.Platform.Diagnostics;
using Tmds.DBus.Protocol;

namespace Campus.Ui.Raylib.Desktop;

/// <summary>
/// The process's one connection to the desktop's session bus, shared by every desktop service. It is
/// opened once, on the thread pool, the first time a service asks; where there is no bus (no address,
/// or the connect fails) it is null, said in one log line, and every service stays quiet.
/// </summary>
public sealed class SessionBus : IDisposable
{
    private readonly Lazy<Task<DBusConnection?>> _connection;
    private readonly IDebugLog _log;

    /// <param name="address">The bus address; by default the session bus the environment names.</param>
    public SessionBus(IDebugLog log, string? address = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        var where = address ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        _connection = new Lazy<Task<DBusConnection?>>(() => Task.Run(() => ConnectAsync(where)), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The connection once open, or null where there is none; never throws.</summary>
    public Task<DBusConnection?> Connection => _connection.Value;

    private async Task<DBusConnection?> ConnectAsync(string? address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            _log.Write("desktop bus: none (DBUS_SESSION_BUS_ADDRESS is not set); desktop services are off");
            return null;
        }

        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return connection;
        }
        catch (Exception ex) when (ex is DBusExceptionBase or NotSupportedException or IOException or System.Net.Sockets.SocketException or ArgumentException or InvalidOperationException)
        {
            connection.Dispose();
            _log.Write($"desktop bus: not reached ({ex.Message}); desktop services are off");
            return null;
        }
    }

    public void Dispose()
    {
        if (_connection.IsValueCreated && _connection.Value.IsCompletedSuccessfully)
        {
            // Completed: GetResult returns at once.
            _connection.Value.GetAwaiter().GetResult()?.Dispose();
        }
    }
}
