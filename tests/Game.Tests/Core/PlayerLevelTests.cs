/*
 * Checks how PlayerLevel turns enemy deaths into points and levels. Make builds a counter from a
 * threshold table and logs its events as text; Dying creates an enemy in the current world, and
 * Kill sends it a fatal hit that the counter hears through the class-wide death event. Since that
 * event crosses worlds, each test makes its world current before creating the counter and disposes
 * the counter at the end.
 */
using Engine;
using Quillmere.Core;

namespace Game.Tests.Core;

// Enemy.OnDie is class-wide: these tests raise it from their own enemies and must not run beside other
// tests that kill enemies, so they share one collection with them.
[Collection(EnemyDeaths.Name)]
public class PlayerLevelTests
{
    /// <summary>
    /// Returns an enemy that is still alive and ready for Kill. It joins the current world and
    /// creates one only if there is none, so the caller's choice of world decides where the death
    /// happens.
    /// </summary>
    static Enemy Dying()
    {
        var world = World.Current ?? new World();
        world.MakeCurrent();
        var go = new GameObject("Enemy");
        go.SetActive(false); // injected before it first runs, as the factory does
        go.AddComponent<Health>();
        go.AddComponent<Enemy>().Construct(null!);
        go.SetActive(true);
        world.Step(0.02f);
        return go.GetComponent<Enemy>()!;
    }

    static void Kill(Enemy enemy) => enemy.health!.InflictDamage(new MeleeDamage(1000f, null));

    /// <summary>
    /// The handlers read the sender while the event is being raised, so the log shows the state at
    /// that moment as well as the order of events.
    /// </summary>
    static (PlayerLevel, List<string>) Make(params int[] table)
    {
        var level = new PlayerLevel(new PlayerProgression { exp = table });
        var log = new List<string>();
        level.OnExpChanged += (s, _) => log.Add($"exp {((PlayerLevel)s!).exp} progress {((PlayerLevel)s!).Progress}");
        level.OnLevelUp += (s, _) => log.Add($"level {((PlayerLevel)s!).Level} progress {((PlayerLevel)s!).Progress}");
        return (level, log);
    }

    [Fact]
    public void With_3_5_8_the_third_death_levels_up_and_the_next_comes_five_deaths_later()
    {
        var world = new World();
        world.MakeCurrent();
        var (level, log) = Make(3, 5, 8);
        Assert.Equal((0, 0f, 3), (level.Level, level.Progress, level.maxExp));
        for (var i = 0; i < 3; i++) Kill(Dying());
        // The third death is reported with full progress, 3 of 3, before the points return to zero
        // and the level rises.
        Assert.Equal(["exp 1 progress 0.33333334", "exp 2 progress 0.6666667", "exp 3 progress 1", "level 1 progress 0"], log);
        Assert.Equal(5, level.maxExp);
        for (var i = 0; i < 4; i++) Kill(Dying());
        Assert.Equal(1, level.Level);
        Kill(Dying());
        Assert.Equal((2, 0, 8), (level.Level, level.exp, level.maxExp));
        // An undisposed counter would stay subscribed to the class-wide event and go on counting
        // later tests' enemies.
        level.Dispose();
    }

    [Fact]
    public void Deaths_in_another_world_do_not_count()
    {
        var mine = new World();
        mine.MakeCurrent();
        var (level, log) = Make(1);
        // Dying now places its enemy in this second world, while the counter belongs to the first.
        new World().MakeCurrent();
        Kill(Dying());
        Assert.Empty(log);
        mine.MakeCurrent();
        Kill(Dying());
        Assert.Equal(1, level.Level);
        level.Dispose();
    }

    [Fact]
    public void Past_the_end_of_the_table_the_last_threshold_repeats_and_the_level_keeps_rising()
    {
        var world = new World();
        world.MakeCurrent();
        var (level, _) = Make(1, 2);
        // Seven deaths give four levels: one for the first threshold, then two for each of the
        // next three, as the final 2 is reused.
        for (var i = 0; i < 1 + 2 + 2 + 2; i++) Kill(Dying());
        Assert.Equal(4, level.Level);
        Assert.Equal(2, level.maxExp);
        level.Dispose();
    }

    [Fact]
    public void A_disabled_counter_loses_the_deaths_and_resumes_from_the_same_points()
    {
        var world = new World();
        world.MakeCurrent();
        var (level, log) = Make(3);
        Kill(Dying());
        level.Disable();
        Kill(Dying());
        Kill(Dying());
        Assert.Single(log);
        level.Enable();
        Kill(Dying());
        // One point from before the pause plus one after it; the two deaths in between are not
        // made up.
        Assert.Equal(2, level.exp);
        level.Dispose();
        Kill(Dying());
        Assert.Equal(2, level.exp); // a disposed counter no longer listens
    }

    [Fact]
    public void Two_deaths_in_one_frame_are_counted_one_after_the_other()
    {
        var world = new World();
        world.MakeCurrent();
        var (level, log) = Make(1, 1);
        // Both enemies exist before either is killed and no step runs between the kills. The first
        // death must therefore finish its level-up and reset before the second is counted.
        var a = Dying();
        var b = Dying();
        Kill(a);
        Kill(b);
        Assert.Equal(["exp 1 progress 1", "level 1 progress 0", "exp 1 progress 1", "level 2 progress 0"], log);
        level.Dispose();
    }
}

/// <summary>
/// Test classes that name this collection run one after another, and xUnit does not run it in
/// parallel with other collections. A new test class that kills enemies belongs here too.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EnemyDeaths
{
    public const string Name = "Enemy deaths";
}
