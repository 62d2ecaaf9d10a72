using Campus.App.Controller.API;
using Campus.App.Model;
using Campus.App.Testing;
using Campus.Ui.Core;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Net;
using Campus.Ui.Tasks;
using Campus.Ui.Testing;
using Campus.Ui.Text;

namespace Campus.Bench.Api;

/// <summary>The API controllers' frame (the one the API tests run too), answering from a scripted handler.</summary>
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
        Tree = new UiTree(services, _ => ApiFrame.Build());
        Tree.Load();
        Model = Tree.Root.Find<MainModel>()!;
        ApiFrame.SignIn(Model, "https://campus.test/api/v2", "eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiI0In0.c2lnbmF0dXJl");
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

    public void Dispose()
    {
        Log.Dispose();
        Http.Dispose();
        Directory.Delete(_logFolder, recursive: true);
    }
}
