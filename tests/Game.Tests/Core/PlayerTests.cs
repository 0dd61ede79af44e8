/*
 * Exercises the player inside the full gameplay scene: keyboard movement, the following camera,
 * and the hit and death effects. Game supplies a world that has already run a few frames; tests
 * then press keys through the world's host or damage the player's Health, step time, and compare
 * positions, velocities or live particle systems.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.InputSystem;
using Engine.Particles;
using Quillmere.Core;

namespace Game.Tests.Core;

public class PlayerTests
{
    // The player spawns with its feet exactly on the floor top, as in the game.
    static GameWorld Game()
    {
        var game = new GameWorld();
        // These frames pass before a test records a start position or presses a key, so scene
        // start-up does not mix with what is measured.
        game.Step(6);
        return game;
    }

    [Theory]
    [InlineData(KeyCode.UpArrow, 0f, 1f)]
    [InlineData(KeyCode.DownArrow, 0f, -1f)]
    [InlineData(KeyCode.RightArrow, 1f, 0f)]
    [InlineData(KeyCode.LeftArrow, -1f, 0f)]
    public void The_stick_moves_the_player_along_the_world_axes(KeyCode key, float x, float z)
    {
        using var game = Game();
        var start = game.Player.transform.position;
        Engine.Hosting.WorldHost.For(game.World).SetKey(key, true);
        game.StepSeconds(1f);
        var moved = game.Player.transform.position - start;
        // The first dot product is the distance covered along the expected axis. The next one
        // swaps x and z to get the other ground axis, where drift must stay small: for UpArrow,
        // (0, 0, 1) becomes (1, 0, 0).
        Assert.True(Vector3.Dot(moved, new Vector3(x, 0f, z)) > 2f, $"moved {moved}");
        Assert.True(MathF.Abs(Vector3.Dot(moved, new Vector3(z, 0f, x))) < 0.2f, $"moved {moved}");
        Assert.Equal(1f, game.Player.animator!.GetFloat("InputMagnitude"), 1);

        // At rest the magnitude falls to 0 only once the smoothed velocity is practically zero (0.86 s).
        Engine.Hosting.WorldHost.For(game.World).SetKey(key, false);
        game.StepSeconds(2f);
        Assert.True(game.Player.CharacterController!.Motor!.Velocity.Length() < 0.05f, $"velocity {game.Player.CharacterController.Motor.Velocity} at {game.Player.transform.position}");
        Assert.True(game.Player.animator.GetFloat("InputMagnitude") < 0.05f);
    }

    [Fact]
    public void The_camera_follows_the_player_at_the_follow_offset()
    {
        using var game = Game();
        Engine.Hosting.WorldHost.For(game.World).SetKey(KeyCode.RightArrow, true);
        game.StepSeconds(1.5f);
        var camera = Object.FindAnyObjectByType<Engine.Cameras.CameraBrain>()!.transform.position;
        var expected = game.Player.transform.position + Quillmere.Content.GameplayScene.FollowOffset;
        // The key is still held, so the camera is compared while the player moves; half a unit
        // leaves room for follow lag.
        Assert.True(Vector3.Distance(expected, camera) < 0.5f, $"camera {camera}, expected {expected}");
    }

    /// <summary>
    /// Counts only active systems without a parent, which leaves out particle systems that are
    /// inactive or attached to another object.
    /// </summary>
    static int LiveEffects() => Object.FindObjectsByType<ParticleSystem>().Count(p => p.gameObject.activeInHierarchy && p.transform.parent is null);

    [Fact]
    public void Two_quick_hits_show_two_effects_each_removed_three_real_seconds_later_also_while_paused()
    {
        using var game = Game();
        var health = game.Player.GetComponent<Health>()!;
        health.InflictDamage(new MeleeDamage(1f, null));
        game.StepSeconds(0.5f);
        health.InflictDamage(new MeleeDamage(1f, null));
        Assert.Equal(2, LiveEffects());
        Object.FindAnyObjectByType<GameManager>()!.SetPause(true);
        // The first effect is now 3.1 seconds old and gone, the second only 2.6. Another half
        // second takes the second to 3.1. Time scale is zero throughout, so a timer on scaled time
        // would never remove them.
        game.StepSeconds(2.6f);
        Assert.Equal(1, LiveEffects());
        game.StepSeconds(0.5f);
        Assert.Equal(0, LiveEffects());
    }

    [Fact]
    public void The_death_effect_stays_where_the_player_died_while_the_player_is_removed()
    {
        using var game = Game();
        // Read before the death, because the player object no longer exists two frames later.
        var place = game.Player.transform.position;
        game.Player.GetComponent<Health>()!.Die();
        game.Step(2);
        Assert.False(game.Factory.Player.IsAlive());
        // Single also fails if the death left no effect or more than one.
        var effect = Object.FindObjectsByType<ParticleSystem>().Single(p => p.gameObject.activeInHierarchy && p.transform.parent is null);
        Assert.Equal(place + new Vector3(0f, 0.5f, 0f), effect.transform.position);
    }
}
