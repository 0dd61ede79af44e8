/*
 * Adds a custom column to the benchmark report that turns a case's mean frame time into a cost per
 * agent, so that runs of different sizes can be compared.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks.Load;

/// <summary>The mean time of one frame divided by the number of agents.</summary>
public sealed class PerAgentColumn : IColumn
{
    public string Id => nameof(PerAgentColumn);
    public string ColumnName => "Per agent";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => "Mean frame time divided by the agents";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        // The parameter is looked up by the property's name; a case without an integer of that
        // name, or without a mean, shows "-".
        var agents = benchmarkCase.Parameters[nameof(GameLoadBenchmark.Agents)] as int?;
        if (mean is null || agents is null) return "-";
        // Means are in nanoseconds, hence the 1000: 10,000,000 ns over 5,000 agents prints 2.00
        // us.
        return $"{mean.Value / agents.Value / 1000:N2} us";
    }

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
