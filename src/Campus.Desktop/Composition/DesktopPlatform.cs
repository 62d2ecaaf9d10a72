using System.Diagnostics.CodeAnalysis;
using Campus.App.Model;
using Campus.Desktop.Options;
using Campus.Ui.Core;
using Campus.Ui.Flows;
using Campus.Ui.Input;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;
using Campus.Ui.Platform.Links;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Raylib.Desktop;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.Desktop.Composition;

/// <summary>The process-wide platform services, made once and handed to every (re)loaded UI.</summary>
public sealed class DesktopPlatform : IDisposable
{
    private readonly FileDebugLog _log;
    private readonly Lazy<HttpWebRequestFactory> _web;

    /// <param name="claimInstance">Ask the session bus for the one window of the app (a start the student made).</param>
    public DesktopPlatform(AppOptions options, LayoutLocation layout, bool claimInstance = false)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(layout);
        Options = options;
        if (options.DebugDelayRequests <= 0)
        {
            // The first UI asks for the web service as it is made; its client is made meanwhile.
            _ = Task.Run(HttpWebRequestFactory.PrepareSharedClient);
        }

        DataFolder = new LocalDataFolder(DataDirectory.PrivateFolder(options.DataDir));
        var inDataDir = !string.IsNullOrWhiteSpace(options.DataDir);
        Folders = inDataDir ? DesktopFolders.Inside(DataFolder.Path) : DesktopFolders.FromEnvironment(Environment.GetEnvironmentVariable);
        _log = new FileDebugLog(Folders.State, verbose: options.Verbose);
        DebugLog.Default = _log;
        _bus = new Lazy<SessionBus>(() => new SessionBus(_log), LazyThreadSafetyMode.ExecutionAndPublication);

        // Asked this early, the bus has mostly answered by the time the window opens.
        InstanceClaim = claimInstance
            ? Task.Run(() => SingleInstance.ClaimAsync(Bus, Activations, options.Url, _log))
            : Task.FromResult(SingleInstanceRole.Alone);
        if (inDataDir)
        {
            DataDirectory.MoveEarlierFiles(options.DataDir!, DataFolder.Path, _log);
        }
        else
        {
            Folders.MoveEarlierSettings(DataFolder.Path, _log);
        }

        // The HTTP client is made with the first services, on the thread that builds the layout while the
        // window opens, rather than on the way to the window.
        _web = new Lazy<HttpWebRequestFactory>(
            () => options.DebugDelayRequests > 0 ? DelayedWeb(options.DebugDelayRequests) : new HttpWebRequestFactory(WebOptions),
            LazyThreadSafetyMode.ExecutionAndPublication);
        Resources = new FolderResourceStore(ResourceFolder(layout));
        Layout = layout;
        AppSettings = AppSettingsComposer.From(options);

        // The wire records' reader is built on first use; build it in the background instead, so the
        // frame that applies the first reply doesn't carry it.
        _ = Task.Run(PrepareRecords);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Campus.App is rooted whole by the executable, so none of its records is trimmed away.")]
    private static void PrepareRecords() => JsonRecords.Prepare(typeof(MainModel).Assembly.GetTypes()
        .Where(t => t.IsPublic && t.Namespace?.StartsWith("Campus.App.Data", StringComparison.Ordinal) == true));

    public AppOptions Options { get; }

    private HttpMessageHandler? _delayedHandler;

    private HttpWebRequestFactory DelayedWeb(double seconds)
    {
        _log.Write($"debug: every web request is held back {seconds:0.###} s (--debug-delay-requests)");
        _delayedHandler = new DelayedRequestsHandler(
            TimeSpan.FromSeconds(seconds),
            new SocketsHttpHandler
            {
                ConnectTimeout = TimeSpan.FromSeconds(15),
                AutomaticDecompression = System.Net.DecompressionMethods.All,
                AllowAutoRedirect = false,
            });
        return new HttpWebRequestFactory(_delayedHandler, WebOptions);
    }

    /// <summary>
    /// The read-only resources (the language table) beside the layout: its sibling Resources folder
    /// when it has one (a layout tried from the source tree), else the one next to the executable.
    /// </summary>
    public static string ResourceFolder(LayoutLocation layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var sibling = Path.GetFullPath(Path.Combine(layout.Folder, "..", "Resources"));
        if (Directory.Exists(sibling))
        {
            return sibling;
        }

        var installed = Path.Combine(AppContext.BaseDirectory, "Resources");
        return Directory.Exists(installed) ? installed : layout.Folder;
    }

    public LayoutLocation Layout { get; }

    public StbTextMeasurer Text { get; } = new();

    public IUiClock Clock { get; } = new SystemClock();

    public LocalDataFolder DataFolder { get; }

    /// <summary>The desktop's settings and log folders (all the private folder with --data-dir).</summary>
    public DesktopFolders Folders { get; }

    public IDebugLog Log => _log;

    public HttpWebRequestFactory Web => _web.Value;

    /// <summary>The limits of web requests and of the pictures they bring, also applied to the layout's own pictures.</summary>
    public HttpWebRequestOptions WebOptions { get; } = new();

    public ILinkOpener Links { get; } = new DesktopLinkOpener();

    public IFileOperations Files { get; } = new LocalFileOperations();

    /// <summary>Where the week's export goes: the desktop's downloads folder.</summary>
    public IDownloadsFolder Downloads { get; set; } = new XdgDownloadsFolder();

    public IResourceStore Resources { get; }

    /// <summary>The look the student chose; kept for the process only unless the window run gives it a file.</summary>
    public IAppearanceStore Appearance { get; set; } = new MemoryAppearanceStore();

    /// <summary>The desktop's colour scheme; none unless the window run asks the desktop.</summary>
    public IColorSchemeSource ColorScheme { get; set; } = new NoColorSchemeSource();

    /// <summary>Where the desktop says the network is back; nothing unless the window run asks the desktop.</summary>
    public INetworkMonitor NetworkMonitor { get; set; } = new NoNetworkMonitor();
    /// <summary>Whether this start is the one running app, handed over to it, or runs alone without a bus.</summary>
    public Task<SingleInstanceRole> InstanceClaim { get; }

    /// <summary>Requests for the running window: a later start's address, a notification's chosen action.</summary>
    public ActivationInbox Activations { get; } = new();

    /// <summary>The desktop's notification service; none unless the window run asks the desktop.</summary>
    public IDesktopNotifications Notifications { get; set; } = new NoDesktopNotifications();

    /// <summary>The one session-bus connection of the process, opened when a desktop service first asks.</summary>
    public SessionBus Bus => _bus.Value;

    private readonly Lazy<SessionBus> _bus;

    public AppSettingsOverride AppSettings { get; }

    /// <summary>
    /// The services for one UI; <paramref name="clock"/>, <paramref name="clipboard"/> and
    /// <paramref name="errors"/> (where escaped errors are kept besides the log) belong to the host.
    /// </summary>
    public UiServices Services(IClipboard clipboard, IUiClock? clock = null, UiErrorLog? errors = null) =>
        Register(new UiServices
        {
            Clock = clock ?? Clock,
            Text = Text,
            Clipboard = clipboard,
            ErrorLog = errors == null ? _log.Write : errors.Tee(_log.Write),
        });

    /// <summary>Adds the platform services a UI asks for by type.</summary>
    public UiServices Register(UiServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        return services
            .With<IDebugLog>(_log)
            .With<IDataFolder>(DataFolder)
            .With<IFileOperations>(Files)
            .With(Downloads)
            .With<IWebRequestFactory>(Web)
            .With<ILinkOpener>(Links)
            .With<IResourceStore>(Resources)
            .With(Appearance)
            .With(ColorScheme)
            .With(NetworkMonitor)
            .With(Activations)
            .With(Notifications)
            .With(AppSettings);
    }

    public void Dispose()
    {
        _delayedHandler?.Dispose();
        if (_bus.IsValueCreated)
        {
            _bus.Value.Dispose();
        }

        _log.Dispose();
    }
}
