/*
 * Checks how a burger's body moves in a full game: its visual turns toward a near player, and the
 * boss's drip bones ease to rest or trail behind it. Each test gets a game and a boss from one
 * helper, lets time pass, then reads transforms. The caller owns the returned game, so each test
 * binds it to a using variable. Expected drip positions come from the ranges in BurgerParts, so
 * changing those ranges moves the expectations along with them.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Navigation;
using Game.Tests.Core;
using Quillmere.Content;
using Quillmere.Core;

namespace Game.Tests.Body;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class never overlaps with
/// the others that carry the same name.
/// </summary>
[Collection(EnemyDeaths.Name)]
public class BurgerBodyTests
{
    /// <summary>
    /// Steps the game before touching the player, makes the player immortal so that the boss cannot
    /// end the test early, and steps once more after the spawn. With stopped set, the agent holds
    /// its place and only the body moves.
    /// </summary>
    static (GameWorld game, Enemy boss) Boss(Vector3 offsetFromPlayer, bool stopped)
    {
        var game = new GameWorld();
        game.Step(6);
        game.Player.GetComponent<Health>()!.immortal = true;
        var boss = game.Factory.SpawnEnemy(EnemyTypes.BurgerBoss, game.Player.transform.position + offsetFromPlayer)!;
        boss.GetComponent<NavMeshAgent>()!.isStopped = stopped;
        game.Step();
        return (game, boss);
    }

    static Transform Visual(Enemy e) => e.transform.Find("Visual")!;

    /// <summary>
    /// Gives an unsigned angle from 0 to 180 degrees. Both directions are flattened first, so a
    /// height difference or a tilt of the visual does not count.
    /// </summary>
    static float YawToPlayer(GameWorld game, Enemy e)
    {
        var to = game.Player.transform.position - e.transform.position;
        var forward = Visual(e).forward;
        to.Y = 0f;
        forward.Y = 0f;
        return MathF.Abs(VectorMath.SignedAngle(forward, to, Vector3.UnitY));
    }

    [Fact]
    public void A_burger_turns_toward_the_player_while_it_is_near_and_back_when_it_is_gone()
    {
        // The boss stands 4 units along +X from the player, so the player lies toward -X, about 90
        // degrees from the boss's +Z facing.
        var (game, boss) = Boss(new Vector3(4f, 0f, 0f), stopped: true);
        using var _ = game;
        Assert.True(YawToPlayer(game, boss) > 80f, "it starts facing +Z, the player is to its side");
        game.StepSeconds(0.6f);
        Assert.True(boss.GetComponent<CharacterIK>()!.isLooking);
        Assert.True(YawToPlayer(game, boss) < 5f, $"still {YawToPlayer(game, boss)} degrees off");

        // Puts the player 4 + 12 = 16 units away, far enough for the look to end.
        game.Player.SetPosition(game.Player.transform.position + new Vector3(-12f, 0f, 0f));
        game.StepSeconds(0.8f);
        var ik = boss.GetComponent<CharacterIK>()!;
        Assert.False(ik.isLooking);
        Assert.Equal(0f, ik.lookAtWeight);
        Assert.True(QuaternionMath.Angle(Quaternion.Identity, Visual(boss).localRotation) < 3f, "back at rest (but for its breathing)");
    }

    [Fact]
    public void The_boss_drips_rest_at_the_middle_of_their_ranges_when_it_stands()
    {
        var (game, boss) = Boss(new Vector3(8f, 0f, 8f), stopped: true);
        using var _ = game;
        var goo = boss.GetComponent<Goo>()!;
        Assert.Equal(4, goo.bones.Length);
        // Pushes each bone off its rest pose, so the test proves that they return and not merely
        // that they began there.
        foreach (var b in goo.bones) b.transform!.SetLocalPositionAndRotation(new Vector3(0.3f, 0.2f, 0.3f), QuaternionMath.Euler(40f, 0f, 0f));
        game.StepSeconds(8f);
        var x = BurgerParts.SuggestedGooXOffsetRange;
        var z = BurgerParts.SuggestedGooZOffsetRange;
        var tilt = BurgerParts.SuggestedGooYRotateRange;
        // The range is named for Y rotation, but its middle is applied as the first Euler angle,
        // around X.
        var middle = QuaternionMath.Euler((tilt.X + tilt.Y) * 0.5f, 0f, 0f);
        foreach (var b in goo.bones)
        {
            var p = b.transform!.localPosition;
            // Only X rests at the middle of its range; Y rests at 0 and Z at the first end of its
            // range.
            Assert.True(Vector3.Distance(p, new Vector3((x.X + x.Y) * 0.5f, 0f, z.X)) < 0.001f, $"bone at {p}");
            Assert.True(QuaternionMath.Angle(middle, b.transform.localRotation) < 0.1f);
        }
    }

    [Fact]
    public void The_boss_drips_trail_to_the_end_of_their_z_range_when_it_moves_ahead()
    {
        var (game, boss) = Boss(new Vector3(0f, 0f, 22f), stopped: false);
        using var _ = game;
        var agent = boss.GetComponent<NavMeshAgent>()!;
        game.StepSeconds(6f);
        // Guards the premise: the drips trail only if the boss is really moving along its own
        // forward, here at 1 unit per second or more.
        Assert.True(Vector3.Dot(agent.velocity, boss.transform.forward) >= 1f, $"moving ahead at {agent.velocity}");
        var z = BurgerParts.SuggestedGooZOffsetRange;
        foreach (var b in boss.GetComponent<Goo>()!.bones)
        {
            var p = b.transform!.localPosition;
            Assert.True(MathF.Abs(p.Z - z.Y) < 0.01f, $"bone z {p.Z}");
            Assert.True(MathF.Abs(p.Y) < 1e-4f);
        }
    }

    [Fact]
    public void A_long_frame_moves_each_drip_by_a_third_of_the_way_at_most()
    {
        // The engine holds a frame's step to 1/3 s, so a very long frame covers a third of the way, not all of it.
        var (game, boss) = Boss(new Vector3(8f, 0f, 8f), stopped: true);
        using var _ = game;
        var bone = boss.GetComponent<Goo>()!.bones[0].transform!;
        bone.localPosition = new Vector3(0f, 0.3f, 0f);
        game.World.Step(5f);
        // A third of the way from 0.3 to 0 leaves 0.3 × (1 − 1/3) = 0.2.
        Assert.Equal(0.2f, bone.localPosition.Y, 4);
    }
}
