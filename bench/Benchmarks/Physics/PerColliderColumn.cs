/*
 * Spreads the mean time of one physics step over the colliders in the world, so that runs of
 * different sizes can be compared. The shorter GetValue passes the default style to the full one,
 * which joins the report's mean with the case's MovingColliders parameter and shows a dash when
 * either is missing.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Benchmarks.Physics;

/// <summary>The mean time of one step divided by the number of colliders in the world.</summary>
public sealed class PerColliderColumn : IColumn
{
    public string Id => nameof(PerColliderColumn);
    public string ColumnName => "Per collider";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => "Mean step time divided by the colliders in the world (moving and static)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        var moving = benchmarkCase.Parameters[nameof(PhysicsStepBenchmarks.MovingColliders)] as int?;
        if (mean is null || moving is null) return "-";
        // The mean is in nanoseconds: with 1000 moving colliders and one static each the divisor
        // is 2000, so a mean of 500,000 ns gives 250.0 ns.
        var colliders = moving.Value * (1 + PhysicsStepBenchmarks.StaticPerMoving);
        return $"{mean.Value / colliders:N1} ns";
    }

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
