/*
 * Runs the whole game and checks where the enemies' navigation agents aim. The player is moved
 * while alive and the destinations must follow; then it is killed and the same enemies must still
 * aim at its last spot. The array of enemies taken before the death keeps later spawns out of the
 * second check.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using Quillmere.Core;

namespace Game.Tests.Core;

[Collection(EnemyDeaths.Name)]
public class ChaseTests
{
    [Fact]
    public void Burgers_head_for_the_player_and_keep_their_last_destination_once_it_is_gone()
    {
        using var game = new GameWorld();
        game.Step();
        // Immortality lets the player outlast contact hits during the setup; it is lifted again
        // before the deliberate Die call.
        game.Player.GetComponent<Health>()!.immortal = true;
        game.Level.StartGame();
        game.StepSeconds(6f);
        var enemies = game.Factory.Enemies.ToArray();
        Assert.NotEmpty(enemies);
        game.Player.SetPosition(new Vector3(4f, 10.05f, 3f)); // the chase follows the player where it goes
        game.StepSeconds(0.5f);
        var player = game.Player.transform.position;
        foreach (var e in enemies)
        {
            var agent = e.GetComponent<NavMeshAgent>()!;
            Assert.True(Vector2.Distance(new(agent.destination.X, agent.destination.Z), new(player.X, player.Z)) < 0.5f);
            Assert.True(Vector3.Dot(agent.velocity, player - e.transform.position) > 0f, "moving toward the player");
        }

        var health = game.Player.GetComponent<Health>()!;
        health.immortal = false;
        health.Die();
        game.StepSeconds(1f);
        Assert.False(game.Factory.Player.IsAlive());
        foreach (var e in game.Factory.Enemies.Where(e => enemies.Contains(e)))
        {
            var d = e.GetComponent<NavMeshAgent>()!.destination;
            Assert.True(Vector2.Distance(new(d.X, d.Z), new(player.X, player.Z)) < 0.5f);
        }
        Assert.Equal(0, game.World.ExceptionCount);
    }
}
