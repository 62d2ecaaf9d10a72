using System.Text;
using BenchmarkDotNet.Attributes;
using Campus.App.Controller.API;
using Campus.Ui.Testing;

namespace Campus.Bench.Api;

/// <summary>
/// The client's own work per request on the UI thread, without the network: building the request
/// and its headers and sending it off (Begin), then handling the completed reply (Handle). As in
/// the app, a reply's body is decoded and read into records off the UI thread before its request
/// counts as done, so Handle is what a frame pays: sorting the reply, handing its log line to the
/// real log writer, the model writes and the completion. Every reply is in before Handle is timed.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class RequestOverheadBenchmarks
{
    private const int ProfileBatch = 2000;
    private const int TodayBatch = 20;

    private BenchTree _tree = null!;
    private RequestStep[] _steps = [];

    [GlobalSetup]
    public void Setup()
    {
        _tree = new BenchTree();
        var profile = ReplyBodies.Profile();
        var today = ReplyBodies.Today(1024 * 1024);
        Console.WriteLine($"// profile body: {Encoding.UTF8.GetByteCount(profile)} bytes, today body: {Encoding.UTF8.GetByteCount(today)} bytes");
        _tree.Http.Route("GET", "https://campus.test/api/v2/users/self/profile", ScriptedReply.Json(profile));
        _tree.Http.Route("GET", "https://campus.test/api/v2/users/self/schedule/today", ScriptedReply.Json(today));
    }

    [IterationSetup(Targets = [nameof(BeginProfile)])]
    public void SetupBeginProfile() => _steps = Profiles();

    [IterationSetup(Targets = [nameof(BeginToday)])]
    public void SetupBeginToday() => _steps = Todays();

    [IterationSetup(Targets = [nameof(HandleProfile)])]
    public void SetupHandleProfile() => BenchTree.BeginAndAwait(_steps = Profiles());

    [IterationSetup(Targets = [nameof(HandleToday)])]
    public void SetupHandleToday() => BenchTree.BeginAndAwait(_steps = Todays());

    [GlobalCleanup]
    public void TearDown() => _tree.Dispose();

    [IterationCleanup]
    public void Cleanup()
    {
        // The writer's backlog is drained outside the timed part, as it would be between replies.
        _tree.Log.Flush();
        BenchTree.AwaitAll(_steps);

        // Today's list only grows by appending; the screen clears it before each fetch, and so do we.
        _tree.Model.sScheduleTodResData.Clear();
        foreach (var step in _steps)
        {
            step.Request?.Dispose();
        }
    }

    [Benchmark(OperationsPerInvoke = ProfileBatch)]
    public void BeginProfile() => StepAll();

    [Benchmark(OperationsPerInvoke = ProfileBatch)]
    public void HandleProfile() => StepAll();

    [Benchmark(OperationsPerInvoke = TodayBatch)]
    public void BeginToday() => StepAll();

    [Benchmark(OperationsPerInvoke = TodayBatch)]
    public void HandleToday() => StepAll();

    private void StepAll()
    {
        foreach (var step in _steps)
        {
            step.MoveNext();
        }
    }

    private RequestStep[] Profiles() =>
        Enumerable.Range(0, ProfileBatch).Select(_ => _tree.Student.GetStudent(static () => { })).ToArray();

    private RequestStep[] Todays() =>
        Enumerable.Range(0, TodayBatch).Select(_ => _tree.Student.GetScheduleToday(static () => { }, true)).ToArray();
}
