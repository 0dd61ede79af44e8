/*
 * Drives the real gameplay scene through GameWorld and checks the stages of one match: the idle
 * scene, the start, the player's death, pausing and reloading. Each test builds its own GameWorld,
 * advances time only by stepping it, and reads the level, factory and manager that live in that
 * world. Event handlers write to locals, so both the number and the order of events can be
 * asserted afterwards.
 */
using Engine;
using Quillmere.Core;

namespace Game.Tests.Core;

public class LevelTests
{
    [Fact]
    public void The_scene_starts_with_one_player_at_the_spawn_point_and_nothing_else_until_the_game_starts()
    {
        using var game = new GameWorld();
        // The long idle run gives spawners time to act, so the empty checks below show that they
        // are held back until StartGame.
        game.StepSeconds(8f);
        Assert.Single(Object.FindObjectsByType<Player>());
        Assert.Equal("Character", game.Player.name);
        Assert.Equal(game.Level.spawnPlayerPosition.X, game.Player.transform.position.X, 2);
        Assert.Equal(game.Level.spawnPlayerPosition.Z, game.Player.transform.position.Z, 2);
        Assert.False(game.Level.GetComponent<EnemyWaveSpawner>()!.enabled);
        Assert.False(game.Level.GetComponent<PickableItemGenerator>()!.enabled);
        Assert.Empty(game.Factory.Enemies);
        Assert.Empty(Object.FindObjectsByType<HealingItem>());

        var started = 0;
        game.Level.OnGameStarted += (s, _) => { Assert.Same(game.Level, s); started++; };
        game.Level.StartGame();
        Assert.Equal(1, started);
        game.StepSeconds(10f);
        Assert.True(game.World.Stats.Get(MatchFigures.EnemiesSpawned) > 0);
        Assert.Equal(0, game.World.ExceptionCount);
    }

    [Fact]
    public void Death_despawns_the_player_first_then_raises_game_over_once()
    {
        using var game = new GameWorld();
        game.Step();
        var order = new List<string>();
        // The entry records whether the player is alive at the moment of the event, which pins the
        // despawn event to before the object's destruction.
        game.Factory.OnPlayerDespawn += (_, _) => order.Add(game.Factory.Player.IsAlive() ? "despawn (player alive)" : "despawn (gone)");
        game.Level.OnGameOver += (_, _) => order.Add("game over");
        var health = game.Player.GetComponent<Health>()!;
        health.InflictDamage(new MeleeDamage(100f, null));
        health.InflictDamage(new MeleeDamage(100f, null));
        health.Die(); // even a second death call cannot reach the level again: its handler is gone
        Assert.Equal(["despawn (player alive)", "game over"], order);
        game.Step();
        Assert.False(game.Factory.Player.IsAlive());
        // The C# reference stays non-null after the engine object is gone, so callers must test
        // IsAlive() as well as null.
        Assert.NotNull(game.Factory.Player); // kept after the despawn
    }

    [Fact]
    public void Pause_and_resume_leave_the_time_scale_at_one_and_a_reload_unfreezes_a_paused_game()
    {
        using var game = new GameWorld();
        game.Step();
        var manager = Object.FindAnyObjectByType<GameManager>()!;
        // Starting from 0.5 shows that resuming sets the scale to 1 and does not restore the
        // earlier value.
        Time.timeScale = 0.5f;
        manager.SetPause(true);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(manager.isPause);
        manager.SetPause(false);
        Assert.Equal(1f, Time.timeScale);

        manager.SetPause(true);
        game.Reload();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Each_gameplay_scene_starts_the_analytics_client()
    {
        using var game = new GameWorld();
        game.Step();
        game.Reload();
        game.Step();
        // The GameWorld constructor loads the scene once and Reload loads it again, hence two.
        Assert.Equal(2, game.Analytics.Initializations);
    }
}
