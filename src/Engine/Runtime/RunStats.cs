// RunStats: named counters and peaks that game code reports for the run report (kills, level-ups...).
// Per world, so that parallel tests do not mix their figures; reading a figure never counted gives 0.
namespace Engine;

public static class RunStats
{
    public static void Add(string name, long amount = 1) => World.RequireCurrent("RunStats").stats.Add(name, amount);

    /// <summary>Keeps the highest value seen for a gauge (the most enemies alive at once).</summary>
    public static void Peak(string name, long value) => World.RequireCurrent("RunStats").stats.Peak(name, value);
}

public sealed class RunStatsTable
{
    readonly Dictionary<string, long> values = new(StringComparer.Ordinal);

    public void Add(string name, long amount)
    {
        values.TryGetValue(name, out var v);
        values[name] = v + amount;
    }

    public void Peak(string name, long value)
    {
        if (!values.TryGetValue(name, out var v) || value > v) values[name] = value;
    }

    public long Get(string name) => values.TryGetValue(name, out var v) ? v : 0;

    public IReadOnlyDictionary<string, long> All => values;
}
