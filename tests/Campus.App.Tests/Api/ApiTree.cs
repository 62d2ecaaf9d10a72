using System.Collections;
using Campus.App.Controller.API;
using Campus.App.Controller.Network;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.Tests.Support;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;
using Campus.Ui.Tasks;
using Campus.Ui.Text;

namespace Campus.App.Tests.Api;

/// <summary>
/// The application frame with the four API controllers, the picture and probe controllers, the
/// loaders and the pull-to-refresh, and a recording dispatcher (no routes run, no start-up).
/// Requests go through the real web-request factory to a scripted handler or a loopback server;
/// the debug log of this test's flow is captured.
/// </summary>
public sealed class ApiTree : IDisposable
{
    public const string BaseRoute = "https://campus.test/api/v2";

    private static readonly StbTextMeasurer Text = new();
    private readonly IDisposable _logScope;

    public ApiTree(IWebRequestFactory? factory = null)
    {
        _logScope = DebugLog.Use(Log);
        Factory = factory ?? new HttpWebRequestFactory(Http);
        var services = new UiServices { Clock = Clock, Text = Text, ErrorLog = Errors.Add }
            .With(Factory);
        Tree = new UiTree(services, _ => Build());
        Tree.Load();
        Model.devRoute = BaseRoute;
        Model.currentLanguage = "en";
        Model.signInResData.access_token = "token-abc";
    }

    public ScriptedHttpHandler Http { get; } = new();

    public IWebRequestFactory Factory { get; }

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

    /// <summary>Starts <paramref name="task"/> on <paramref name="runner"/> and pumps frames until it has finished.</summary>
    public async Task Run(UiComponent runner, IEnumerator task)
    {
        var running = runner.StartTask(task);
        await PumpUntil(() => running.IsFinished);
    }

    /// <summary>Frames as the host runs them, until <paramref name="done"/>; real time passes for the request threads.</summary>
    public async Task PumpUntil(Func<bool> done)
    {
        var giveUp = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > giveUp)
            {
                throw new TimeoutException("the request task never finished");
            }

            await Task.Delay(1);
            Clock.Advance(1.0 / 60);
            Tree.Frame(1f / 60);
        }
    }

    /// <summary>Answers <paramref name="method"/> requests for a path under the base address.</summary>
    public void Reply(string? method, string path, ScriptedReply reply) => Http.Route(method, BaseRoute + path, reply);

    /// <summary>Puts the pull-to-refresh into its refreshing state, as a pull would.</summary>
    public void BeginPullRefresh() => View.sPullRefresh.BeginRefresh();

    public void Dispose() => _logScope.Dispose();

    private static UiNode Build()
    {
        var root = new UiNode("root");
        var appNode = Child(root, "app");
        var application = appNode.AddComponent<MainApplication>();
        var model = appNode.AddComponent<MainModel>();
        var view = appNode.AddComponent<MainView>();

        var controllers = Child(root, "controllers");
        controllers.AddComponent<RegAPIController>();
        controllers.AddComponent<StudentAPIController>();
        controllers.AddComponent<SScheduleAPIController>();
        controllers.AddComponent<CheckInAPIController>();
        controllers.AddComponent<APIHelperController>();
        controllers.AddComponent<NetworkController>();
        Child(root, "recorder").AddComponent<NotificationRecorder>();

        var ui = Child(root, "ui");
        view.sProfileLoaderHelper = Hidden(ui, "sProfileLoader").AddComponent<LoaderHelper>();
        view.sScheduleLoaderHelper =
        [
            Hidden(ui, "sScheduleLoader0").AddComponent<LoaderHelper>(),
            Hidden(ui, "sScheduleLoader1").AddComponent<LoaderHelper>(),
            Hidden(ui, "sScheduleLoader2").AddComponent<LoaderHelper>(),
        ];
        view.sPullRefresh = Child(ui, "sPullRefresh").AddComponent<UiPullRefresh>();
        Hidden(ui, "picture").AddComponent<UiImage>();

        application.model = model;
        application.view = view;
        return root;
    }

    private static UiNode Hidden(UiNode parent, string name)
    {
        var node = Child(parent, name);
        node.SetActive(false);
        return node;
    }

    private static UiNode Child(UiNode parent, string name)
    {
        var node = new UiNode(name);
        parent.AddChild(node);
        return node;
    }
}
