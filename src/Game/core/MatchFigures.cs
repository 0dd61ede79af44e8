// MatchFigures: the run report's game figures. Counters go to the world's RunStats; the survival time of
// each life is kept per world (a list, not a counter) for the report to print.
using System.Runtime.CompilerServices;
using Engine;

namespace Quillmere.Core;

public static class MatchFigures
{
    public const string PeakEnemies = "peakEnemies";
    public const string EnemiesSpawned = "enemiesSpawned";
    public const string Kills = "kills";
    public const string LevelUps = "levelUps";
    public const string HealsPicked = "healsPicked";
    public const string Deaths = "deaths";
    public const string Restarts = "restarts";
    public const string UpgradesChosen = "upgradesChosen";

    static readonly ConditionalWeakTable<World, List<double>> survival = new();

    public static void AddSurvival(double seconds)
    {
        if (World.Current is { } world) survival.GetOrCreateValue(world).Add(Math.Round(seconds, 2));
    }

    public static IReadOnlyList<double> SurvivalSeconds(World world) =>
        survival.TryGetValue(world, out var list) ? list : [];
}
