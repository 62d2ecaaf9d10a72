using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Campus.App.Data.SSchedule;
using Campus.App.Helpers;
using Campus.Ui.Platform.Json;

namespace Campus.Bench.Json;

/// <summary>
/// A 1 MB body of today's lessons: our reader with the rewrite and second pass the app does, our
/// reader on plain nested lists, and System.Text.Json's deserializer on plain nested records.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class RecordReadBench
{
    private static readonly JsonSerializerOptions StjOptions = new() { IncludeFields = true };
    private string _body = "";

    [Params(1024 * 1024)]
    public int Bytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _body = BenchBodies.Lessons(Bytes);
    }

    [Benchmark(Baseline = true)]
    public int SystemTextJsonNested() => JsonSerializer.Deserialize<SScheduleTodResData[]>(_body, StjOptions)!.Sum(l => l.students!.Count);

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
