using Campus.App.Controller.API;
using Campus.App.Helpers;
using Campus.App.Model;
using Campus.App.View;
using Campus.Ui.Core;
using Campus.Ui.Elements;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;
using Campus.Ui.Tasks;
using Campus.Ui.Testing;
using Campus.Ui.Text;

namespace Campus.Bench.Api;

/// <summary>The application frame with the API controllers, answering from a scripted handler.</summary>
internal sealed class BenchTree : IDisposable
{
    private readonly string _logFolder = Directory.CreateTempSubdirectory("campus-bench-log-").FullName;

    public BenchTree()
    {
        // The app's own log writer on a real file: what the UI thread pays for a logged body is part
        // of the figure. Written in a temporary folder, removed afterwards.
        Log = new FileDebugLog(_logFolder);
        DebugLog.Default = Log;
        var services = new UiServices { Clock = new ManualClock(), Text = new StbTextMeasurer() }
            .With<IWebRequestFactory>(new HttpWebRequestFactory(Http));
        Tree = new UiTree(services, _ => Build());
        Tree.Load();
        var model = Tree.Root.Find<MainModel>()!;
        model.devRoute = "https://campus.test/api/v2";
        model.currentLanguage = "en";
        model.signInResData.access_token = "eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiI0In0.c2lnbmF0dXJl";
        Model = model;
    }

    public ScriptedHttpHandler Http { get; } = new();

    public FileDebugLog Log { get; }

    public UiTree Tree { get; }

    public MainModel Model { get; }

    public StudentAPIController Student => Tree.Root.Find<StudentAPIController>()!;

    public SScheduleAPIController Week => Tree.Root.Find<SScheduleAPIController>()!;

    /// <summary>Begins each step and waits, off the measurement, until every reply is in.</summary>
    public static void BeginAndAwait(RequestStep[] steps)
    {
        foreach (var step in steps)
        {
            step.MoveNext();
        }

        AwaitAll(steps);
    }

    public static void AwaitAll(RequestStep[] steps)
    {
        foreach (var step in steps)
        {
            SpinWait.SpinUntil(() => step.Request?.IsDone ?? true);
        }
    }

    private static UiNode Build()
    {
        var root = new UiNode("root");
        var appNode = new UiNode("app");
        root.AddChild(appNode);
        var application = appNode.AddComponent<MainApplication>();
        var model = appNode.AddComponent<MainModel>();
        var view = appNode.AddComponent<MainView>();
        var controllers = new UiNode("controllers");
        root.AddChild(controllers);
        controllers.AddComponent<StudentAPIController>();
        controllers.AddComponent<SScheduleAPIController>();
        var ui = new UiNode("ui");
        root.AddChild(ui);
        var loader = new UiNode("loader");
        ui.AddChild(loader);
        view.sProfileLoaderHelper = loader.AddComponent<LoaderHelper>();
        var refresh = new UiNode("refresh");
        ui.AddChild(refresh);
        view.sPullRefresh = refresh.AddComponent<UiPullRefresh>();
        view.sScheduleLoaderHelper = [.. Enumerable.Range(0, 3).Select(i =>
        {
            var weekLoader = new UiNode($"weekLoader{i}");
            ui.AddChild(weekLoader);
            return weekLoader.AddComponent<LoaderHelper>();
        })];
        application.model = model;
        application.view = view;
        return root;
    }

    public void Dispose()
    {
        Log.Dispose();
        Http.Dispose();
        Directory.Delete(_logFolder, recursive: true);
    }
}
