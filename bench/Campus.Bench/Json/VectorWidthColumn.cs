using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Campus.Bench.Json;

/// <summary>The vector width a job ran with (its log also has the width its process printed).</summary>
public sealed class VectorWidthColumn : IColumn
{
    public string Id => nameof(VectorWidthColumn);

    public string ColumnName => "Vectors";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Job;

    public int PriorityInCategory => 0;

    public bool IsNumeric => false;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Widest vectors the job's runtime accelerates";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        VectorWidth.For((benchmarkCase.Job.Environment.EnvironmentVariables ?? []).ToDictionary(v => v.Key, v => v.Value));

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
