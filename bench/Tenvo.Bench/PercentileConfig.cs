using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;

namespace Tenvo.Bench;

/// <summary>Adds the median and the p95 to a benchmark's summary, for costs with more than one mode (a collection now and then, a cache miss).</summary>
public sealed class PercentileConfig : ManualConfig
{
    public PercentileConfig() => AddColumn(StatisticColumn.Median, StatisticColumn.P95);
}
