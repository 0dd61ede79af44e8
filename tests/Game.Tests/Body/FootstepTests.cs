/*
 * Checks the prints a foot leaves: when one is made, how it lies, how it fades and returns to the
 * pool, and that a walking player leaves them on alternating sides. The first two tests use a bare
 * world with a floor box and one foot that is moved by hand. The last runs the whole game, where
 * health decides whether prints appear at all. Prints come from a pool, so tests must tell active
 * ones from those waiting for reuse.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.InputSystem;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Pooling;
using Quillmere.Content;
using Quillmere.Core;

namespace Game.Tests.Body;

public class FootstepTests
{
    const float Dt = 1f / 50f;

    sealed class Fixture
    {
        public readonly World World = new World().MakeCurrent();
        public readonly GameObject Print = FootprintTemplate.Build();
        public readonly Footstep Footstep;

        /// <summary>
        /// The floor box is 1 thick and centred at -0.5, so its top is at height 0. The foot's
        /// sphere of radius 0.05 starts at 0.5, well clear of it.
        /// </summary>
        public Fixture(int floorLayer)
        {
            GameLayers.Register();
            var floor = new GameObject("Floor") { layer = floorLayer };
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(10f, 1f, 10f);

            var foot = new GameObject("Foot");
            foot.transform.position = new Vector3(1f, 0.5f, 2f);
            // Kinematic, so gravity does not move the foot and only the tests place it.
            foot.AddComponent<Rigidbody>().isKinematic = true;
            var trigger = foot.AddComponent<SphereCollider>();
            trigger.isTrigger = true;
            trigger.radius = 0.05f;
            Footstep = foot.AddComponent<Footstep>();
            Footstep.footStepFX = Print;
            World.Step(Dt);
        }

        /// <summary>
        /// At height 0.02 the sphere reaches down to -0.03, so it overlaps the floor and the
        /// trigger fires during the step.
        /// </summary>
        public void StepDown()
        {
            Footstep.transform.position = new Vector3(1f, 0.02f, 2f);
            World.Step(Dt);
        }

        public void StepUp()
        {
            Footstep.transform.position = new Vector3(1f, 0.5f, 2f);
            World.Step(Dt);
        }

        /// <summary>
        /// A print that went back to the pool still exists but is inactive, so only active ones
        /// count.
        /// </summary>
        public List<FootprintFade> Prints() =>
            Object.FindObjectsByType<FootprintFade>().Where(p => p.gameObject.activeInHierarchy).ToList();
    }

    /// <summary>
    /// One row makes a print; each of the other two breaks a single condition, the floor's layer or
    /// the switch.
    /// </summary>
    [Theory]
    [InlineData(GameLayers.GroundLayer, true, 1)]
    [InlineData(0, true, 0)]
    [InlineData(GameLayers.GroundLayer, false, 0)]
    public void A_print_is_made_only_on_the_ground_and_only_while_switched_on(int floorLayer, bool isSpawn, int prints)
    {
        var f = new Fixture(floorLayer);
        f.Footstep.IsSpawn = isSpawn;
        f.StepDown();
        Assert.Equal(prints, f.Prints().Count);
    }

    [Fact]
    public void The_print_lies_flat_at_the_foot_at_its_size_and_goes_back_to_the_pool_after_three_seconds()
    {
        var f = new Fixture(GameLayers.GroundLayer);
        f.Footstep.IsSpawn = true;
        f.Footstep.Size = 0.625f;
        f.StepDown();
        var print = Assert.Single(f.Prints());
        Assert.Equal(new Vector3(1f, 0.02f, 2f), print.transform.position);
        // Turning -90 degrees around X carries the print's +Z axis to +Y, which is what the upward
        // check below relies on.
        Assert.True(QuaternionMath.Angle(QuaternionMath.Euler(-90f, 0f, 0f), print.transform.rotation) < 0.01f);
        Assert.Equal(new Vector3(0.625f), print.transform.localScale);
        Assert.True(VectorMath.Rotate(print.transform.rotation, Vector3.UnitZ).Y > 0.999f, "the disc faces up");

        for (var t = 0f; t < 2.9f; t += Dt) f.World.Step(Dt);
        Assert.Single(f.Prints());
        Assert.True(print.Alpha < 0.1f, $"faded to {print.Alpha}");
        // Ten more steps add 0.2 s, taking the print from about 2.9 s past its three-second life.
        for (var i = 0; i < 10; i++) f.World.Step(Dt);
        Assert.Empty(f.Prints());
        Assert.True(ObjectPool.IsPooled(print.gameObject));

        // The next step reuses it: no copy is made.
        var pool = f.World.GetSystem<PoolSystem>();
        var created = pool.CreatedCount;
        // The foot still overlaps the floor from its first step, so it has to leave before it can
        // enter again.
        f.StepUp();
        f.StepDown();
        Assert.Same(print, Assert.Single(f.Prints()));
        Assert.Equal(created, pool.CreatedCount);
        // A reused print must start opaque again and not keep the alpha it had faded to.
        Assert.Equal(1f, print.Alpha);
    }

    [Fact]
    public void A_hurt_player_walking_leaves_prints_of_both_feet_in_turn_on_the_floor()
    {
        using var game = new GameWorld();
        game.Step(6);
        WorldHost.For(game.World).SetKey(KeyCode.RightArrow, true);
        game.StepSeconds(1.5f);
        Assert.Empty(Object.FindObjectsByType<FootprintFade>()); // full health: none

        var health = game.Player.GetComponent<Health>()!;
        // Leaves 0.6 of full health, under the 0.8 below which prints are switched on.
        health.InflictDamage(new MeleeDamage(health.MaxHealth * 0.4f, null));
        var prints = new List<Vector3>();
        // Records each print once, at the position where it first appears. The loop lasts two
        // seconds and a print lives three, so none is reused under an entry already in the set.
        var seen = new HashSet<FootprintFade>();
        for (var i = 0; i < 120; i++)
        {
            game.Step();
            foreach (var p in Object.FindObjectsByType<FootprintFade>())
                if (p.gameObject.activeInHierarchy && seen.Add(p)) prints.Add(p.transform.position);
        }
        Assert.True(prints.Count >= 3, $"{prints.Count} prints in two seconds");
        var player = game.Player.transform.position;
        foreach (var p in prints)
        {
            var height = p.Y - GameplayScene.FloorTop;
            Assert.True(height > 0f && height < 0.03f, $"print {height} above the floor");
        }
        // Walking along +X, the left foot is on the +Z side of the path: the prints change sides each time.
        for (var i = 1; i < prints.Count; i++)
            Assert.NotEqual(MathF.Sign(prints[i].Z - player.Z), MathF.Sign(prints[i - 1].Z - player.Z));
    }
}
