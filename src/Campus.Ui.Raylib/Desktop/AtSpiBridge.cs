using System.Threading.Channels;
using Campus.Ui.Accessibility;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Geometry;
using Campus.Ui.Input;
using Campus.Ui.Platform.Diagnostics;
using Tmds.DBus.Protocol;

namespace Campus.Ui.Raylib.Desktop;

/// <summary>
/// The window's elements on the desktop's accessibility bus, where screen readers look. The bus is
/// found through the session bus; the app embeds itself under the registry's desktop and answers every
/// question from the snapshot the frame last published, on the bus's own threads. Actions go to the
/// frame thread as presses. Without an accessibility bus nothing is registered: one log line says so.
/// </summary>
public sealed partial class AtSpiBridge : IPathMethodHandler, IDisposable
{
    internal const string Prefix = "/org/a11y/atspi/accessible";
    internal const string RootPath = Prefix + "/root";
    private const string Registry = "org.a11y.atspi.Registry";
    private const string NullPath = "/org/a11y/atspi/null";

    /// <summary>How long a question waits for the frame to build the first snapshot.</summary>
    private static readonly TimeSpan FirstAnswer = TimeSpan.FromSeconds(3);

    private readonly SessionBus _bus;
    private readonly IDebugLog _log;
    private readonly Channel<(AccessibleSnapshot Before, AccessibleSnapshot After)> _published =
        Channel.CreateUnbounded<(AccessibleSnapshot, AccessibleSnapshot)>(new UnboundedChannelOptions { SingleReader = true });

    private DBusConnection? _connection;
    private AccessibilityPublisher? _publisher;
    private volatile AtSpiScreenMap _map = new(1, default, default);
    private string _desktopName = Registry;
    private string _desktopPath = RootPath;
    private int _started;

    public AtSpiBridge(SessionBus bus, IDebugLog log)
    {
        _bus = bus ?? throw new ArgumentNullException(nameof(bus));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>Completes when the bridge is registered or has given up (tests wait on it; the app never does).</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>Whether the app is on the accessibility bus.</summary>
    public bool Registered => _connection != null;

    public string Path => "/org/a11y/atspi";

    public bool HandlesChildPaths => true;

    /// <summary>
    /// Puts the tree on the bus once it is built. <paramref name="map"/> runs on the frame thread when a
    /// snapshot is published and says where layout units stand on the screen.
    /// </summary>
    public void Attach(UiTree tree, Action wake, Func<UiTree, AtSpiScreenMap> map)
    {
        ArgumentNullException.ThrowIfNull(tree);
        var publisher = tree.Accessibility;
        publisher.Wake = wake;
        publisher.Published += (before, after) =>
        {
            _map = map(tree);
            _published.Writer.TryWrite((before, after));
        };
        _publisher = publisher;
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            Ready = Task.Run(ConnectAsync);
        }
    }

    private async Task ConnectAsync()
    {
        var session = await _bus.Connection.ConfigureAwait(false);
        var address = Environment.GetEnvironmentVariable("AT_SPI_BUS_ADDRESS");
        try
        {
            if (string.IsNullOrEmpty(address))
            {
                if (session == null)
                {
                    _log.Write("accessibility: no session bus, so no accessibility bus; screen readers can't see the window");
                    return;
                }

                address = await AddressAsync(session).ConfigureAwait(false);
            }

            var connection = new DBusConnection(address);
            await connection.ConnectAsync().ConfigureAwait(false);
            connection.AddMethodHandler(this);
            var (name, path) = await EmbedAsync(connection).ConfigureAwait(false);
            (_desktopName, _desktopPath) = (name, path);
            _connection = connection;
            _ = WatchAsync(connection);
            _ = Task.Run(SendEventsAsync);
            _log.Write($"accessibility: on the accessibility bus as {connection.UniqueName}");
        }
        catch (Exception ex) when (ex is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            _log.Write($"accessibility: no accessibility bus ({ex.Message}); nothing registered");
        }
    }

    private async Task WatchAsync(DBusConnection connection)
    {
        var why = await connection.DisconnectedAsync().ConfigureAwait(false);
        _log.Write($"accessibility: off the accessibility bus ({why?.Message ?? "closed"})");
    }

    private static async Task<string> AddressAsync(DBusConnection session)
    {
        MessageBuffer call;
        using (var writer = session.GetMessageWriter())
        {
            // Not started for us: a desktop with a screen reader runs its accessibility bus already.
            writer.WriteMethodCallHeader(destination: "org.a11y.Bus", path: "/org/a11y/bus", @interface: "org.a11y.Bus", member: "GetAddress", signature: null, flags: MessageFlags.NoAutoStart);
            call = writer.CreateMessage();
        }

        return await session.CallMethodAsync(call, static (Message m, object? _) => m.GetBodyReader().ReadString(), null).ConfigureAwait(false);
    }

    private static async Task<(string Name, string Path)> EmbedAsync(DBusConnection connection)
    {
        MessageBuffer call;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(destination: Registry, path: RootPath, @interface: "org.a11y.atspi.Socket", member: "Embed", signature: "(so)", flags: MessageFlags.None);
            writer.WriteStructureStart();
            writer.WriteString(connection.UniqueName ?? "");
            writer.WriteObjectPath(RootPath);
            call = writer.CreateMessage();
        }

        return await connection.CallMethodAsync(call, static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            reader.AlignStruct();
            return (reader.ReadString(), reader.ReadObjectPathAsString());
        }, null).ConfigureAwait(false);
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        try
        {
            return Handle(context);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A question this side can't read is answered with an error; the connection stays.
            _log.Write($"accessibility: {context.Request.MemberAsString} on {context.Request.PathAsString} failed: {ex.GetType().Name}: {ex.Message}");
            if (!context.ReplySent && !context.NoReplyExpected && !context.DisposesAsynchronously)
            {
                context.ReplyError("org.a11y.atspi.Error.Failed", ex.Message);
            }

            return ValueTask.CompletedTask;
        }
    }

    private ValueTask Handle(MethodContext context)
    {
        var request = context.Request;
        var call = new Call(request.PathAsString ?? "", request.InterfaceAsString ?? "", request.MemberAsString ?? "", request.SignatureAsString ?? "", ReadArguments(request));
        var publisher = _publisher;
        var snapshot = publisher?.Snapshot;
        if (publisher != null && snapshot != null && publisher.Wanted && snapshot.Frame > 0 && !call.Acts)
        {
            // The common case: the frame keeps the snapshot fresh, so the answer is at hand.
            Answer(context, call, snapshot);
            return ValueTask.CompletedTask;
        }

        context.DisposesAsynchronously = true;
        return new ValueTask(AnswerLaterAsync(context, call, publisher));
    }

    private async Task AnswerLaterAsync(MethodContext context, Call call, AccessibilityPublisher? publisher)
    {
        try
        {
            var snapshot = AccessibleSnapshot.Empty;
            if (publisher != null)
            {
                if (call.Acts)
                {
                    var result = await Act(publisher, call).ConfigureAwait(false);
                    snapshot = await Fresh(publisher).ConfigureAwait(false);
                    Answer(context, call, snapshot, result);
                    return;
                }

                snapshot = await Fresh(publisher).ConfigureAwait(false);
            }

            Answer(context, call, snapshot);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            if (!context.ReplySent && !context.NoReplyExpected)
            {
                context.ReplyError("org.a11y.atspi.Error.Failed", ex.Message);
            }
        }
        finally
        {
            context.Dispose();
        }
    }

    private static async Task<AccessibleSnapshot> Fresh(AccessibilityPublisher publisher)
    {
        var next = publisher.RequestAsync();
        var done = await Task.WhenAny(next, Task.Delay(FirstAnswer)).ConfigureAwait(false);
        return done == next ? await next.ConfigureAwait(false) : publisher.Snapshot;
    }

    private async Task SendEventsAsync()
    {
        await foreach (var (before, after) in _published.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (_connection is not { } connection || before.Frame == 0)
            {
                continue;
            }

            foreach (var e in AccessibleDiff.Between(before, after))
            {
                Emit(connection, after, before, e);
            }
        }
    }

    public void Dispose()
    {
        _published.Writer.TryComplete();
        _connection?.Dispose();
        _connection = null;
    }
}
