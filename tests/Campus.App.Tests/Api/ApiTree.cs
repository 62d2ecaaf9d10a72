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
using Campus.Ui.Testing;
using Campus.Ui.Text;

namespace Campus.App.Tests.Api;

/// <summary>
/// The application frame with the four API controllers, the picture and probe controllers, the
/// loaders and the pull-to-refresh, and a recording dispatcher (no routes run, no start-up).
/// Requests go through the real web-request factory to a scripted handler or a loopback server;
/// the debug log of this test's flow is captured.
/// </summary>
public sealed class ApiTree : ScriptedAppTree
{
    public ApiTree(IWebRequestFactory? factory = null)
    {
        Factory = factory ?? new HttpWebRequestFactory(Http);
        Tree = new UiTree(BaseServices(Factory), _ => Build());
        Tree.Load();
        Model.devRoute = BaseRoute;
        Model.currentLanguage = "en";
        Model.signInResData.access_token = "token-abc";
    }

    public IWebRequestFactory Factory { get; }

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

    /// <summary>Answers <paramref name="method"/> requests for a path under the base address.</summary>
    public void Reply(string? method, string path, ScriptedReply reply) => Http.Route(method, BaseRoute + path, reply);

    /// <summary>Puts the pull-to-refresh into its refreshing state, as a pull would.</summary>
    public void BeginPullRefresh() => View.sPullRefresh.BeginRefresh();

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
