using Campus.App.Model;
using Campus.App.Tests.Support;
using Campus.Ui.Headless;
using Campus.Ui.Markup;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Links;
using Campus.Ui.Platform.Net;
using Campus.Ui.Platform.Resources;
using Campus.Ui.Platform.Storage;

namespace Campus.App.Tests.Registration;

/// <summary>
/// The app from its real layout files in the headless host, with real files in a temporary folder
/// and requests to <paramref name="devRoute"/> through the real web-request factory (a scripted
/// handler, or the network when <paramref name="network"/> is set for a loopback server).
/// </summary>
public sealed class LayoutApp : IDisposable
{
    public const string ScriptedRoute = "https://campus.test/api/v2";

    private readonly IDisposable _logScope;
    private readonly bool _ownsFolder;

    public LayoutApp(string devRoute = ScriptedRoute, bool network = false, TempDataFolder? folder = null, bool editorMode = false)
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
                .With<IResourceStore>(new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources")))
                .With(new AppSettingsOverride { DevRoute = devRoute, EditorMode = editorMode }),
        };
        Host = HeadlessHost.FromLayout(Layout, "main.xml", options);
    }

    public static LayoutOptions Layout => new()
    {
        BaseDirectory = Path.Combine(AppContext.BaseDirectory, "Layout"),
        Assemblies = [typeof(MainApplication).Assembly],
    };

    public HeadlessHost Host { get; }

    public ScriptedHttpHandler Http { get; } = new();

    public MemoryDebugLog Log { get; } = new();

    public RecordingLinkOpener Links { get; } = new();

    public TempDataFolder Folder { get; }

    public MainApplication App => Host.Root.Find<MainApplication>()!;

    public LayoutApp Start()
    {
        Host.Load();
        return this;
    }

    public async Task Idle()
    {
        Assert.True(await Host.RunUntilIdle(30), "the UI never became idle");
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
        Assert.True(Host.Type(input, new string('\b', Host.Find<Campus.Ui.Elements.UiTextInput>(input)!.Text.Length) + text), $"'{input}' took no keyboard");
    }

    public void Dispose()
    {
        _logScope.Dispose();
        if (_ownsFolder)
        {
            Folder.Dispose();
        }
    }
}
