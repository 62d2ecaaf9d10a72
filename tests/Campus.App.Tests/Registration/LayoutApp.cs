using Campus.App.Controller;
using Campus.App.Controller.Registration;
using Campus.App.Model;
using Campus.App.Tests.Support;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Headless;
using Campus.Ui.Markup;
using Campus.Ui.Platform.Desktop;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Links;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Platform.Storage;
using Campus.Ui.Testing;

namespace Campus.App.Tests.Registration;

/// <summary>
/// The app from its real layout files in the headless host, with real files in a temporary folder
/// and requests to <paramref name="devRoute"/> through the real web-request factory (a scripted
/// handler, or the network when <paramref name="network"/> is set for a loopback server). A
/// <see cref="NotificationRecorder"/> goes in front of the layout, so it hears every notification
/// from the first one on; the language table is the shipped one unless a test gives its own.
/// </summary>
public sealed class LayoutApp : IDisposable
{
    public const string ScriptedRoute = "https://campus.test/api/v2";

    private readonly IDisposable _logScope;
    private readonly bool _ownsFolder;

    /// <summary>The look the student chose, kept for the test only.</summary>
    public MemoryAppearanceStore Appearance { get; } = new();

    /// <summary>The desktop's colour-scheme preference, switched by the test.</summary>
    public ScriptedColorScheme Desktop { get; } = new();

    /// <summary>The desktop's word that the network is back, given by the test.</summary>
    public ScriptedNetworkMonitor Network { get; } = new();

    public LayoutApp(string devRoute = ScriptedRoute, bool network = false, TempDataFolder? folder = null, bool editorMode = false, string? languageTable = null)
    {
        _logScope = DebugLog.Use(Log);
        _ownsFolder = folder == null;
        Folder = folder ?? new TempDataFolder();
        IWebRequestFactory factory = network ? new HttpWebRequestFactory() : new HttpWebRequestFactory(Http);
        var options = new HeadlessOptions
        {
            LoadImmediately = false,
            Services = s => s
                .With(factory)
                .With<IDataFolder>(new LocalDataFolder(Folder.Files))
                .With<IFileOperations>(new LocalFileOperations())
                .With<ILinkOpener>(Links)
                .With<IResourceStore>(languageTable == null ? ShippedResources() : new TextResources(languageTable))
                .With(new AppSettingsOverride { DevRoute = devRoute, EditorMode = editorMode })
                .With<IAppearanceStore>(Appearance)
                .With<IColorSchemeSource>(Desktop)
                .With<INetworkMonitor>(Network),
        };
        var layout = new LayoutLoader().Builder(Layout, "main.xml");
        Host = new HeadlessHost(tree => WithRecorder(layout(tree)), options);
    }

    public static LayoutOptions Layout => new()
    {
        BaseDirectory = Path.Combine(AppContext.BaseDirectory, "Layout"),
        Assemblies = [typeof(MainApplication).Assembly],
    };

    public static string ShippedTablePath => Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "languageData.json");

    public HeadlessHost Host { get; }

    public ScriptedHttpHandler Http { get; } = new();

    public MemoryDebugLog Log { get; } = new();

    public RecordingLinkOpener Links { get; } = new();

    public TempDataFolder Folder { get; }

    public MainApplication App => Host.Root.Find<MainApplication>()!;

    public MainModel Model => App.model;

    public MainView View => App.view;

    public MainController Dispatcher => App.controller;

    public UiTree Tree => Host.Tree;

    /// <summary>Errors that escaped a hook, handler or task; a test that expects none checks this is empty.</summary>
    public IReadOnlyList<string> Errors => Host.Errors;

    /// <summary>The recorder of the UI as loaded now (a reload builds a fresh one).</summary>
    public NotificationRecorder Recorder => Host.Root.Find<NotificationRecorder>()!;

    public LayoutApp Start()
    {
        Host.Load();
        return this;
    }

    /// <summary>The node of that exact name, hidden or not.</summary>
    public UiNode Node(string name) => Host.Root.FindNode(name) ?? throw new InvalidOperationException($"no node '{name}'");

    public T Get<T>(string name)
        where T : class => Node(name).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{name}'");

    /// <summary>Whether the node and all its ancestors are shown.</summary>
    public bool Shown(string name) => Node(name).ActiveInHierarchy;

    public string[] NamesRaised(string name) => [.. Recorder.Names.Where(n => n == name).Select(n => n!)];

    public void Frame(double seconds = 1.0 / 60) => Host.Step(seconds);

    public async Task Idle()
    {
        Assert.True(await Host.RunUntilIdle(30), "the UI never became idle");
    }

    /// <summary>Lets the splash pass and every task end, replies in flight included.</summary>
    public Task Settle()
    {
        Frame(RegNavigationController.SplashSeconds + 0.1);
        return Idle();
    }

    /// <summary>Frames until <paramref name="done"/>, real time passing for replies in flight.</summary>
    public async Task Until(Func<bool> done, double seconds = 20)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < giveUp, "the condition never came true");
            await Task.Delay(1);
            Host.Step();
        }
    }

    /// <summary>Taps as the student would; fails the test when the control is hidden or covered.</summary>
    public void Tap(string target)
    {
        var plan = Host.Tap(target);
        Assert.True(plan.Reaches, $"tap {target}: {plan.Problem}");
    }

    /// <summary>Replaces what the input holds, as select-all and typing would.</summary>
    public void Retype(string input, string text)
    {
        Assert.True(Host.Type(input, new string('\b', Host.Find<UiTextInput>(input)!.Text.Length) + text), $"'{input}' took no keyboard");
    }

    public void Dispose()
    {
        _logScope.Dispose();
        if (_ownsFolder)
        {
            Folder.Dispose();
        }
    }

    private static FolderResourceStore ShippedResources() => new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    // First in tree order, so it hears each notification before the real dispatcher handles it.
    private static UiNode WithRecorder(UiNode root)
    {
        var node = new UiNode("recorder");
        node.AddComponent<NotificationRecorder>();
        root.AddChild(node, 0);
        return root;
    }

    private sealed class TextResources(string text) : IResourceStore
    {
        public string? LoadText(string name) => name == Campus.App.Controller.Misc.LocalizationController.ResourceName ? text : null;

        public byte[]? LoadBytes(string name) => null;
    }
}
