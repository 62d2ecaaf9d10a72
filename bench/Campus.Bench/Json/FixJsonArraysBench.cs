using System.Buffers;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Campus.App.Helpers;

namespace Campus.Bench.Json;

/// <summary>
/// The nested-array rewrite on profile-shaped bodies; the goal is at least 1 GB/s (2^30 characters
/// a second) on 10 KB and on 10 MB. Each job runs with other vector instructions: the widest this
/// machine has (when that is AVX-512), AVX2 alone, and none; System.Text.Json's reader going over
/// the same bytes is the anchor in each.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class FixJsonArraysBench
{
    private string _body = "";
    private byte[] _utf8 = [];

    [Params(10 * 1024, 10 * 1024 * 1024)]
    public int Bytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Printed by the benchmark's own process, so the log shows what each job really ran with.
        Console.WriteLine($"// Vector width: {VectorWidth.Current}");
        _body = BenchBodies.Profile(Bytes);
        _utf8 = Encoding.UTF8.GetBytes(_body);
    }

    /// <summary>Every token of the body's UTF-8, read and skipped.</summary>
    [Benchmark(Baseline = true)]
    public int Utf8JsonReaderAnchor()
    {
        var reader = new Utf8JsonReader(_utf8);
        var tokens = 0;
        while (reader.Read())
        {
            tokens++;
        }

        return tokens;
    }

    /// <summary>The text form: a new string of exactly the result's length.</summary>
    [Benchmark]
    public string RecordMode() => JsonHelper.FixJsonArrays(_body, false);

    /// <summary>What the profile reply takes: the body's UTF-8 rewritten into a pooled buffer.</summary>
    [Benchmark]
    public int RecordModeUtf8Pooled()
    {
        var rented = JsonHelper.FixJsonArraysUtf8(_utf8, false, false, out var length);
        ArrayPool<byte>.Shared.Return(rented);
        return length;
    }

    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddColumn(new ThroughputColumn(), new VectorWidthColumn());
            var job = Job.Default.WithWarmupCount(3).WithIterationCount(15);
            if (Vector512.IsHardwareAccelerated)
            {
                AddJob(job.WithId("AVX-512"));
            }

            if (Avx2.IsSupported)
            {
                AddJob(job.WithEnvironmentVariable(VectorWidth.NoAvx512, "0").WithId("AVX2"));
            }

            AddJob(job.WithEnvironmentVariable(VectorWidth.NoVectors, "0").WithId("NoVectors"));
        }
    }
}
