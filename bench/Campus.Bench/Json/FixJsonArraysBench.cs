using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Campus.App.Helpers;

namespace Campus.Bench.Json;

/// <summary>The nested-array rewrite on profile-shaped bodies; the goal is at least 1 GB/s (2^30 characters a second) on 10 KB and on 10 MB.</summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class FixJsonArraysBench
{
    private string _body = "";

    [Params(10 * 1024, 10 * 1024 * 1024)]
    public int Bytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _body = BenchBodies.Profile(Bytes);
    }

    [Benchmark]
    public string RecordMode() => JsonHelper.FixJsonArrays(_body, false);

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new ThroughputColumn());
    }
}
