/*
 * Checks the figures kept for a single life and the best run stored between lives. PlayAndDie
 * starts a match, lets it run, kills the player and returns the scene's statistics object, from
 * which tests read the last run, the best run and the new-best mark. Records go through the
 * settings store that GameWorld installs, so they survive a scene reload but not the test. Other
 * tests cover boss counting without leaks, damaged records and the text of the panel.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Content;
using Quillmere.Core;
using Quillmere.FrameworkUI.HyperCasual;

namespace Game.Tests.Core;

// Level-ups opened by other tests' burgers (a class-wide death event) would pause these matches.
[Collection(Game.Tests.Core.EnemyDeaths.Name)]
public class RunStatisticsTests
{
    /// <summary>
    /// Searched for on each read, because a reload replaces the scene and the object found earlier
    /// belongs to the old one.
    /// </summary>
    static RunStatistics Statistics => Object.FindAnyObjectByType<RunStatistics>()!;

    // Plays one life of about the given length and dies; the panel's figures are read after game over.
    static RunStatistics PlayAndDie(GameWorld game, float seconds)
    {
        game.Level.StartGame();
        game.StepSeconds(seconds);
        var health = game.Player.GetComponent<Health>()!;
        // Ten times the maximum health kills in one hit, whatever the player's maximum is.
        health.InflictDamage(new MeleeDamage(health.MaxHealth * 10f, null));
        game.Step();
        return Statistics;
    }

    [Fact]
    public void The_best_run_is_kept_across_runs_and_a_new_best_is_marked()
    {
        using var game = new GameWorld();
        game.Step();
        var first = PlayAndDie(game, 5f);
        Assert.True(first.IsNewBest);
        Assert.InRange(first.LastRun!.survivalSeconds, 4.9, 5.2);
        Assert.Equal(first.LastRun, first.BestRun);

        game.Reload();
        var second = PlayAndDie(game, 2f);
        Assert.False(second.IsNewBest);
        Assert.InRange(second.LastRun!.survivalSeconds, 1.9, 2.2);
        // The two-second life does not beat the five-second one. The object from before the reload
        // is still readable here as an ordinary C# reference.
        Assert.Equal(first.LastRun, second.BestRun);

        game.Reload();
        var third = PlayAndDie(game, 8f);
        Assert.True(third.IsNewBest);

        // Another process (a later start of the game) reads the same record.
        using (Prefs.Use(new SettingsStore(game.SettingsFolder)))
            Assert.Equal(third.LastRun, BestRunStore.Load());
    }

    [Fact]
    public void Bosses_brought_down_during_a_life_are_counted_and_then_let_go()
    {
        using var game = new GameWorld();
        game.Step();
        game.Level.StartGame();
        game.Step();
        // Weak references let the test watch the bosses without keeping them in memory itself.
        var gone = new List<WeakReference>();
        for (var i = 0; i < 5; i++) gone.Add(BringInAndDownABoss(game, i));
        game.StepSeconds(1f); // the player's target scan and other short-lived buffers move on
        // The first collection finds unreachable objects, the wait lets their finalizers run, and
        // the second collection frees what those finalizers were still holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(5, Statistics.BossesMet);
        // This IsAlive belongs to WeakReference and tells whether the managed object is still in
        // memory, unlike the engine's IsAlive() method, which the other tests call on the player.
        Assert.All(gone, boss => Assert.False(boss.IsAlive, "a destroyed boss is still reachable"));
    }

    // Apart, so that no local of the test keeps the boss reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference BringInAndDownABoss(GameWorld game, int i)
    {
        var boss = game.Factory.SpawnEnemy(EnemyTypes.BurgerBoss, game.Player.transform.position + new Vector3(8f, 0f, 6f + i))!;
        game.Step(2);
        // The boss leaves through the factory without taking damage, so the count of five does not
        // depend on a kill.
        game.Factory.DespawnEnemy(boss);
        game.Step();
        return new WeakReference(boss.gameObject);
    }

    /// <summary>
    /// The cases are malformed JSON, a negative survival time, a level of zero, and valid JSON that
    /// holds no object. The middle two parse correctly, so they are rejected by their values.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"survivalSeconds\":-4,\"kills\":2,\"level\":1}")]
    [InlineData("{\"survivalSeconds\":30,\"kills\":2,\"level\":0}")]
    [InlineData("null")]
    public void A_broken_stored_best_run_is_ignored_with_a_warning(string stored)
    {
        using var game = new GameWorld(seedSettings: s => s.SetString(BestRunStore.EntryName, stored));
        // Capture starts after the world is built, so the warning must come from stepping or
        // playing the scene.
        using var log = new LogCapture();
        game.Step();
        var run = PlayAndDie(game, 1f);
        Assert.True(log.Contains(LogLevel.Warning, "best run is unreadable"));
        Assert.True(run.IsNewBest);
        Assert.Equal(run.LastRun, BestRunStore.Load()); // replaced by a good record
    }

    [Fact]
    public void The_panel_text_shows_the_life_and_the_best_or_the_new_best_mark()
    {
        // 245.7 seconds is 4 minutes and 5.7 seconds, shown as 4:05 because the fraction is
        // dropped; 318.2 likewise gives 5:18.
        var run = new RunRecord(245.7, 271, 15);
        var older = RunStatisticsText.Format(run, new RunRecord(318.2, 300, 22), isNewBest: false);
        Assert.Contains("4:05", older);
        Assert.Contains("271", older);
        Assert.Contains("15", older);
        Assert.Contains("5:18", older);
        var mark = Quillmere.Lang.Localizer.GetText("stats_new_best");
        Assert.DoesNotContain(mark, older);
        Assert.Contains(mark, RunStatisticsText.Format(run, run, isNewBest: true));
        // Negative time is shown as zero. Minutes run past 59 without an hours field: 3661.9
        // seconds is 61 minutes and 1 second.
        Assert.Equal("0:00", RunStatisticsText.Clock(-3));
        Assert.Equal("61:01", RunStatisticsText.Clock(3661.9));
    }
}
