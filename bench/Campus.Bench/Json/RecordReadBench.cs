using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Campus.App.Controller.API;
using Campus.App.Data.SSchedule;
using Campus.App.Helpers;
using Campus.Ui.Platform.Diagnostics;
using Campus.Ui.Platform.Json;

namespace Campus.Bench.Json;

/// <summary>
/// A 1 MB body of today's lessons: the whole reply path of the app (its log line handed to the
/// real log writer, the rewrite and the read on the body's UTF-8, each lesson converted with its
/// students read from their text), the text-based path it replaced, and System.Text.Json's
/// deserializer reading the same bytes into the same lesson record.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class RecordReadBench
{
    private static readonly JsonSerializerOptions StjOptions = new() { IncludeFields = true };
    private string _body = "";
    private byte[] _bytes = [];
    private string _logFolder = "";
    private FileDebugLog _log = null!;

    [Params(1024 * 1024)]
    public int Bytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _body = BenchBodies.Lessons(Bytes);
        _bytes = Encoding.UTF8.GetBytes(_body);
        _logFolder = Directory.CreateTempSubdirectory("campus-bench-log-").FullName;
        _log = new FileDebugLog(_logFolder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _log.Dispose();
        Directory.Delete(_logFolder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int SystemTextJsonNested() => JsonSerializer.Deserialize<SScheduleTodResData[]>(_bytes, StjOptions)!.Sum(l => l.students!.Count);

    [Benchmark]
    public int AppReplyPath()
    {
        // What the app does with the reply's bytes: the log line (the UI thread's part), then the
        // read the request runs off the UI thread.
        _log.Write("Get Schedule Today Response: ", _bytes);
        var students = 0;
        foreach (var helper in ApiReplyReader.ReadArray<SScheduleTodResDataHelper>(_bytes, true)!)
        {
            students += new SScheduleTodResData(helper).students!.Count;
        }

        return students;
    }

    [Benchmark]
    public int RecordsNested() => JsonHelper.FromJson<SScheduleTodResData>(JsonHelper.FixJson(_body))!.Sum(l => l.students!.Count);

    [Benchmark]
    public int RecordsWithRewriteAndSecondPass()
    {
        var received = JsonHelper.FromJson<SScheduleTodResDataHelper>(JsonHelper.FixJson(JsonHelper.FixJsonArrays(_body, true)))!;
        var students = 0;
        foreach (var lesson in received)
        {
            if (!string.IsNullOrWhiteSpace(lesson.students))
            {
                students += JsonHelper.FromJson<SStudentsData>(JsonHelper.FixJson(lesson.students))!.Length;
            }
        }

        return students;
    }

    [Benchmark]
    public int RecordsReaderOnly() => JsonRecords.Read<JsonHelper.Wrapper<SScheduleTodResData>>(JsonHelper.FixJson(_body)).Items!.Length;

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new ThroughputColumn());
    }
}
