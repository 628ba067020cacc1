using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks.Content;

/// <summary>
/// The rate a capped batch ran at over the cap: (MiB fetched / mean seconds) / cap in MiB/s. 1 is
/// exactly the cap; the cap promises at most 1.03 for any batch of more than a second.
/// </summary>
public sealed class CapRatioColumn : IColumn
{
    public string Id => nameof(CapRatioColumn);

    public string ColumnName => "Ratio to cap";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "MiB fetched over the mean time, divided by the cap (MiB = 2^20 bytes)";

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
        double mebibytes = Convert.ToDouble(benchmarkCase.Parameters["MiB"], CultureInfo.InvariantCulture);
        double cap = Convert.ToDouble(benchmarkCase.Parameters["CapMiBps"], CultureInfo.InvariantCulture);
        double seconds = statistics.Mean / 1e9;
        return (mebibytes / seconds / cap).ToString("0.000", CultureInfo.InvariantCulture);
    }
}
