using Campus.App.Model;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;
using Campus.Ui.Tasks;
using Campus.Ui.Testing;
using Campus.Ui.Text;

namespace Campus.App.Tests.Support;

/// <summary>
/// What a test tree built in code (the API controllers' one) starts from: a manual clock, the
/// debug log of this test's flow, a scripted HTTP handler behind the real web-request factory, the
/// errors that escaped hooks, and frames pumped as a host would while request threads answer in
/// real time. Feature tests use the real layout instead (LayoutApp).
/// </summary>
public abstract class ScriptedAppTree : IDisposable
{
    public const string BaseRoute = "https://campus.test/api/v2";

    protected static readonly StbTextMeasurer Text = new();

    private readonly IDisposable _logScope;

    protected ScriptedAppTree()
    {
        _logScope = DebugLog.Use(Log);
    }

    public ScriptedHttpHandler Http { get; } = new();

    public MemoryDebugLog Log { get; } = new();

    public ManualClock Clock { get; } = new();

    /// <summary>Errors that escaped a hook or a task step; a test that expects none checks this is empty.</summary>
    public List<string> Errors { get; } = [];

    public UiTree Tree { get; protected init; } = null!;

    public MainApplication App => Tree.Root.Find<MainApplication>()!;

    public MainModel Model => App.model;

    public MainView View => App.view;

    public NotificationRecorder Recorder => Tree.Root.Find<NotificationRecorder>()!;

    /// <summary>The services every such tree starts from; subclasses add their own.</summary>
    protected UiServices BaseServices(IWebRequestFactory factory) =>
        new UiServices { Clock = Clock, Text = Text, ErrorLog = Errors.Add }.With(factory);

    public void Frame(double seconds = 1.0 / 60)
    {
        Clock.Advance(seconds);
        Tree.Frame((float)seconds);
    }

    /// <summary>Frames until <paramref name="done"/>; real time passes for the request threads.</summary>
    public async Task PumpUntil(Func<bool> done, double seconds = 20)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > giveUp)
            {
                throw new TimeoutException("the condition never came true");
            }

            await Task.Delay(1);
            Frame();
        }
    }

    public virtual void Dispose()
    {
        _logScope.Dispose();
        GC.SuppressFinalize(this);
    }
}
