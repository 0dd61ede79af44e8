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
    public const string KillsByBullet = "killsByBullet";
    public const string KillsByKiss = "killsByKiss";
    public const string KillsByOrbit = "killsByOrbit";
    public const string KillsByKamikaze = "killsByKamikaze";
    public const string KillsByOther = "killsByOther";

    /// <summary>The report's kill causes, each present in every report.</summary>
    public static readonly string[] KillCauses = [KillsByBullet, KillsByKiss, KillsByOrbit, KillsByKamikaze];

    /// <summary>
    /// The cause of a death from the fatal hit: a kiss is a bullet from the kiss perk's gun, a kamikaze is the
    /// burger's own blast (a melee hit it deals itself), an orbit hit is melee from the player.
    /// </summary>
    public static string KillCause(IDamage? fatal) => fatal switch
    {
        BulletDamage b when b.bulletWeapon.IsAlive() && b.bulletWeapon!.GetComponentInParent<KissPerkAction>(true) is not null => KillsByKiss,
        BulletDamage => KillsByBullet,
        MeleeDamage m when m.attacker.IsAlive() && m.attacker!.GetComponent<Enemy>() is not null => KillsByKamikaze,
        MeleeDamage m when m.attacker.IsAlive() && m.attacker!.GetComponent<Player>() is not null => KillsByOrbit,
        _ => KillsByOther,
    };

    static readonly ConditionalWeakTable<World, List<double>> survival = new();

    public static void AddSurvival(double seconds)
    {
        if (World.Current is { } world) survival.GetOrCreateValue(world).Add(Math.Round(seconds, 2));
    }

    public static IReadOnlyList<double> SurvivalSeconds(World world) =>
        survival.TryGetValue(world, out var list) ? list : [];

    static readonly ConditionalWeakTable<World, List<int>> bossesMet = new();
    static readonly ConditionalWeakTable<World, StrongBox<double>> firstLevelUp = new();

    /// <summary>Opens a life's entry of the bosses met (at its match's start); the run's last life may still be going.</summary>
    public static void BeginLifeBosses()
    {
        if (World.Current is { } world) bossesMet.GetOrCreateValue(world).Add(0);
    }

    /// <summary>Sets the bosses met in the current life.</summary>
    public static void SetLifeBosses(int count)
    {
        if (World.Current is not { } world || !bossesMet.TryGetValue(world, out var list) || list.Count == 0) return;
        list[^1] = count;
    }

    public static IReadOnlyList<int> BossesMet(World world) =>
        bossesMet.TryGetValue(world, out var list) ? list : [];

    /// <summary>The run's first level-up, in simulated seconds from the first match's start; later ones are ignored.</summary>
    public static void NoteLevelUp(double secondsSinceStart)
    {
        if (World.Current is { } world && !firstLevelUp.TryGetValue(world, out _))
            firstLevelUp.Add(world, new StrongBox<double>(Math.Round(secondsSinceStart, 2)));
    }

    public static double? FirstLevelUpSeconds(World world) =>
        firstLevelUp.TryGetValue(world, out var box) ? box.Value : null;
}
