using System.Collections;
using Campus.App.Controller.API;
using Campus.App.Controller.Network;
using Campus.App.Model;
using Campus.App.Testing;
using Campus.App.Tests.Support;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;
using Campus.Ui.Tasks;
using Campus.Ui.Testing;
using Campus.Ui.Text;

namespace Campus.App.Tests.Api;

/// <summary>
/// The API controllers' frame (the one the benchmarks run too) with a recorder, signed in: requests
/// go through the real web-request factory to a scripted handler or a loopback server, the clock
/// is manual, frames are pumped as a host would while request threads answer in real time, and the
/// debug log of this test's flow is captured. Feature tests use the whole app instead (TestApp).
/// </summary>
public sealed class ApiTree : IDisposable
{
    public const string BaseRoute = TestApp.ScriptedRoute;

    private static readonly StbTextMeasurer Text = new();

    private readonly IDisposable _logScope;

    public ApiTree(IWebRequestFactory? factory = null)
    {
        _logScope = DebugLog.Use(Log);
        Factory = factory ?? new HttpWebRequestFactory(Http);
        var services = new UiServices { Clock = Clock, Text = Text, ErrorLog = Errors.Add }.With(Factory);
        Tree = new UiTree(services, _ => ApiFrame.Build(root => root.AddChild(Recording())));
        Tree.Load();
        ApiFrame.SignIn(Model, BaseRoute, "token-abc");
    }

    public IWebRequestFactory Factory { get; }

    public ScriptedHttpHandler Http { get; } = new();

    public MemoryDebugLog Log { get; } = new();

    public ManualClock Clock { get; } = new();

    /// <summary>Errors that escaped a hook or a task step; a test that expects none checks this is empty.</summary>
    public List<string> Errors { get; } = [];

    public UiTree Tree { get; }

    public MainApplication App => Tree.Root.Find<MainApplication>()!;

    public MainModel Model => App.model;

    public MainView View => App.view;

    public NotificationRecorder Recorder => Tree.Root.Find<NotificationRecorder>()!;

    public RegAPIController Reg => Tree.Root.Find<RegAPIController>()!;

    public StudentAPIController Student => Tree.Root.Find<StudentAPIController>()!;

    public SScheduleAPIController Schedule => Tree.Root.Find<SScheduleAPIController>()!;

    public CheckInAPIController CheckIn => Tree.Root.Find<CheckInAPIController>()!;

    public APIHelperController Pictures => Tree.Root.Find<APIHelperController>()!;

    public NetworkController Network => Tree.Root.Find<NetworkController>()!;

    public UiImage Image => Tree.Root.FindNode("picture")!.GetComponent<UiImage>()!;

    public bool PullRefreshing => View.sPullRefresh.IsRefreshing;

    public int SignOuts => Recorder.Names.Count(n => n == "s_profile_sign_out");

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

    /// <summary>Starts <paramref name="task"/> on <paramref name="runner"/> and pumps frames until it has finished.</summary>
    public async Task Run(UiComponent runner, IEnumerator task)
    {
        var running = runner.StartTask(task);
        await PumpUntil(() => running.IsFinished);
    }

    /// <summary>Answers <paramref name="method"/> requests for a path under the base address.</summary>
    public void Reply(string? method, string path, ScriptedReply reply) => Http.Route(method, BaseRoute + path, reply);

    /// <summary>Puts the pull-to-refresh into its refreshing state, as a pull would.</summary>
    public void BeginPullRefresh() => View.sPullRefresh.BeginRefresh();

    public void Dispose() => _logScope.Dispose();

    private static UiNode Recording()
    {
        var node = new UiNode("recorder");
        node.AddComponent<NotificationRecorder>();
        return node;
    }
}
