using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks.Voice;

/// <summary>Seconds of audio over the mean time taken: how many times faster than real time.</summary>
public sealed class RealTimeFactorColumn : IColumn
{
    public string Id => nameof(RealTimeFactorColumn);

    public string ColumnName => "Real-time factor";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"{VoiceRoadBenchmark.Seconds} s of audio over the mean time";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        if (statistics is null)
        {
            return "-";
        }
        return (VoiceRoadBenchmark.Seconds / (statistics.Mean / 1e9)).ToString("0", CultureInfo.InvariantCulture) + "x";
    }
}
