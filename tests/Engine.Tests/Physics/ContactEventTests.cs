/*
 * Steps a physics world by hand and checks who is told that a contact began or ended, in which
 * order and how often. Each test makes its world current before building colliders, since the
 * builders take no world argument, and hangs a ContactLog on the objects that should listen.
 * Changes to bodies, colliders or layers are then followed by a step, and the shared journal is
 * compared with the expected lines. The journal grows over a whole test unless it is cleared, so
 * later assertions repeat the earlier lines.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class ContactEventTests
{
    const float Step = 0.02f;

    /// <summary>
    /// The zone reaches from -1 to 1 on each axis and the mover, of radius 0.5, starts at x = -5,
    /// so the pair begins apart. Both write to one journal, whose order therefore shows who was
    /// told first.
    /// </summary>
    static (World world, List<string> journal, BoxCollider zone, SphereCollider mover, Rigidbody body) TriggerZoneAndMover()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var zone = Box(Vector3.Zero, new Vector3(2, 2, 2), name: "zone");
        zone.isTrigger = true;
        ContactLog.On(zone, journal);
        var mover = Sphere(new Vector3(-5, 0, 0), 0.5f, "mover");
        var body = mover.gameObject.AddComponent<Rigidbody>();
        ContactLog.On(mover, journal);
        return (world, journal, zone, mover, body);
    }

    [Fact]
    public void A_moving_body_enters_once_stays_quiet_and_exits_once()
    {
        var (world, journal, _, _, body) = TriggerZoneAndMover();
        world.Step(Step);
        Assert.Empty(journal);

        body.MovePosition(Vector3.Zero);
        Assert.Equal(Vector3.Zero, body.position); // the pending target
        world.Step(Step);
        Assert.Equal(new[] { "zone+mover", "mover+zone" }, journal);
        // The step turns the move of 5 units into a velocity, 5 / 0.02 = 250. Without a new target
        // the later steps bring it back to zero.
        Assert.Equal(250f, body.velocity.X, 2);

        // The overlap stands unchanged through these two steps, so the journal must stay at the
        // two enters.
        world.Step(Step);
        world.Step(Step);
        Assert.Equal(2, journal.Count);
        Assert.Equal(Vector3.Zero, body.velocity);

        body.MovePosition(new Vector3(5, 0, 0));
        world.Step(Step);
        Assert.Equal(new[] { "zone+mover", "mover+zone", "zone-mover", "mover-zone" }, journal);
    }

    [Fact]
    public void Two_static_colliders_never_report_until_one_gets_a_body()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var a = Box(Vector3.Zero, Vector3.One, name: "a");
        a.isTrigger = true;
        // The sphere spans x from -0.2 to 0.8 and the box from -0.5 to 0.5, so they overlap from
        // the start and only the lack of a body keeps them silent.
        var b = Sphere(new Vector3(0.3f, 0, 0), 0.5f, "b");
        ContactLog.On(a, journal);
        ContactLog.On(b, journal);
        for (var i = 0; i < 3; i++) world.Step(Step);
        Assert.Empty(journal);
        // An empty journal alone would not show whether a pair is being tracked without telling
        // anyone.
        Assert.Equal(0, world.GetSystem<PhysicsSystem>().ContactCount);

        b.gameObject.AddComponent<Rigidbody>();
        world.Step(Step);
        Assert.Equal(new[] { "a+b", "b+a" }, journal);
    }

    [Fact]
    public void The_body_object_above_a_child_collider_is_told_as_well()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var zone = Sphere(Vector3.Zero, 1f, "zone");
        zone.isTrigger = true;
        ContactLog.On(zone, journal);
        var player = new GameObject("player");
        player.transform.position = new Vector3(-5, 0, 0);
        var body = player.AddComponent<Rigidbody>();
        ContactLog.On(body, journal);
        var foot = Sphere(Vector3.Zero, 0.25f, "foot");
        // With false the foot keeps its local position of zero, so it sits at the player's
        // position and moves with it.
        foot.transform.SetParent(player.transform, false);
        ContactLog.On(foot, journal);
        Assert.Same(body, foot.attachedRigidbody);

        player.transform.position = new Vector3(0.5f, 0, 0);
        world.Step(Step);
        // The centres are 0.5 apart, less than 1 + 0.25. The zone gets one line, which names the
        // collider's object and not the body's, and the body's object is told after both collider
        // objects.
        Assert.Equal(new[] { "zone+foot", "foot+zone", "player+zone" }, journal);
    }

    /// <summary>
    /// The first string picks the branch in the test below and must match its case label word for
    /// word; the second is the one line expected in the journal.
    /// </summary>
    public static TheoryData<string, string> LateListeners => new()
    {
        { "on the collider's object", "foot-zone" },
        { "on the body's object", "player-zone" },
        // the listener was there from the start, but the foot moved with a body of its own until now
        { "a new body on a listening parent", "player-zone" },
    };

    /// <summary>A pair that began where nobody listened is heard by a listener that came (or became its body's) later.</summary>
    [Theory, MemberData(nameof(LateListeners))]
    public void A_listener_that_comes_while_an_unheard_pair_stands_hears_its_exit(string how, string exit)
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var zone = Sphere(Vector3.Zero, 1f, "zone");
        zone.isTrigger = true;
        var player = new GameObject("player");
        var foot = Sphere(Vector3.Zero, 0.25f, "foot");
        foot.transform.SetParent(player.transform, false);
        // In the third case the foot has its own body, so the listening player is not yet the
        // body's object and hears nothing. In the other cases the player has the body and nobody
        // listens.
        var footBody = how == "a new body on a listening parent" ? foot.gameObject.AddComponent<Rigidbody>() : null;
        if (footBody is not null) ContactLog.On(player.transform, journal);
        else player.AddComponent<Rigidbody>();
        for (var i = 0; i < 3; i++) world.Step(Step);
        // The contact is tracked although no one was told of it, and that is what a later exit
        // depends on.
        Assert.Equal(1, world.GetSystem<PhysicsSystem>().ContactCount);
        Assert.Empty(journal);

        switch (how)
        {
            case "on the collider's object": ContactLog.On(foot, journal); break;
            case "on the body's object": ContactLog.On(player.transform, journal); break;
            case "a new body on a listening parent":
                // The body changes hands between two steps, so no step sees the foot without a
                // body and the pair is not ended by the swap.
                Object.DestroyImmediate(footBody!);
                player.AddComponent<Rigidbody>();
                break;
        }
        // The pair still touches in this step. As the final journal holds the exit alone, a late
        // listener must not be given an enter here.
        world.Step(Step);
        player.transform.position = new Vector3(5, 0, 0);
        world.Step(Step);
        Assert.Equal(new[] { exit }, journal);
    }

    public static TheoryData<string, string[]> Departures => new()
    {
        // the mover is told nothing once it is gone or inactive; a disabled collider's object still hears its exit
        { "destroy mover", new[] { "zone-mover" } },
        { "deactivate mover", new[] { "zone-mover" } },
        { "disable mover collider", new[] { "zone-mover", "mover-zone" } },
        { "destroy zone now", new[] { "mover-zone" } },
        { "deactivate zone", new[] { "mover-zone" } },
    };

    [Theory, MemberData(nameof(Departures))]
    public void Leaving_by_any_means_ends_the_pair_with_one_exit(string how, string[] exits)
    {
        var (world, journal, zone, mover, body) = TriggerZoneAndMover();
        body.MovePosition(Vector3.Zero);
        world.Step(Step);
        // Dropping the enter lines leaves only what the departure itself causes.
        journal.Clear();

        switch (how)
        {
            case "destroy mover": Object.Destroy(mover.gameObject); break;
            case "deactivate mover": mover.gameObject.SetActive(false); break;
            case "disable mover collider": mover.enabled = false; break;
            case "destroy zone now": Object.DestroyImmediate(zone.gameObject); break;
            case "deactivate zone": zone.gameObject.SetActive(false); break;
        }
        // The second step would reveal an exit that is told twice.
        world.Step(Step);
        world.Step(Step);
        Assert.Equal(exits, journal);
        Assert.Equal(0, world.GetSystem<PhysicsSystem>().ContactCount);

        // Coming back is a new enter.
        if (how == "deactivate mover")
        {
            // The mover kept its place while inactive, so it overlaps the zone at once. The exit
            // it missed is not made up for: the two new enters directly follow the zone's exit.
            mover.gameObject.SetActive(true);
            world.Step(Step);
            Assert.Equal(new[] { "zone-mover", "zone+mover", "mover+zone" }, journal);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_switched_off_by_an_earlier_event_hears_nothing_more_that_step(bool destroy)
    {
        // A bullet touches two enemies in the same step and goes away on its first hit.
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        // The enemies overlap each other as well, but neither has a body, so that pair adds no
        // lines to the counts below.
        ContactLog.On(Sphere(Vector3.Zero, 0.5f, "e1"), journal);
        ContactLog.On(Sphere(new Vector3(0.3f, 0, 0), 0.5f, "e2"), journal);
        var bullet = Sphere(new Vector3(-5, 0, 0), 0.2f, "bullet");
        bullet.isTrigger = true;
        bullet.gameObject.AddComponent<Rigidbody>();
        var log = ContactLog.On(bullet, journal);
        // The log writes its line before it calls this handler, so the first hit is in the journal
        // although the bullet goes away during it.
        log.OnEnter = (self, _) =>
        {
            if (destroy) Object.Destroy(self.gameObject);
            else self.gameObject.SetActive(false);
        };

        // This is 0.15 from each enemy, well within 0.2 + 0.5, so both pairs are found in the same
        // step.
        bullet.transform.position = new Vector3(0.15f, 0, 0);
        world.Step(Step);
        world.Step(Step);

        Assert.Single(journal, e => e.StartsWith("bullet+", StringComparison.Ordinal));
        // Which enemy is told first is left open. Its name is cut from the line, so "bullet+e1"
        // gives "e1".
        var first = journal.Single(e => e.StartsWith("bullet+", StringComparison.Ordinal))["bullet+".Length..];
        Assert.Equal(1, journal.Count(e => e == $"{first}+bullet"));
        Assert.Equal(1, journal.Count(e => e == $"{first}-bullet"));
        Assert.DoesNotContain("bullet-", string.Join(",", journal));
        if (!destroy)
        {
            // The pair with the second enemy never started, so it neither enters nor exits.
            var second = first == "e1" ? "e2" : "e1";
            Assert.DoesNotContain(journal, e => e.StartsWith(second, StringComparison.Ordinal));
            // These are the bullet's enter, the first enemy's enter and that enemy's exit.
            Assert.Equal(3, journal.Count);
        }
    }

    [Fact]
    public void Solid_pairs_with_a_body_report_collisions_with_the_other_side_and_a_normal_towards_the_receiver()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var wall = Box(Vector3.Zero, Vector3.One, name: "wall");
        var wallLog = ContactLog.On(wall, journal);
        var ball = Sphere(new Vector3(-5, 0, 0), 0.5f, "ball");
        // At x = -0.9 the ball reaches to -0.4, which is 0.1 past the wall's face at -0.5. Neither
        // collider is a trigger, so the journal shows the collision marks "*" and "/".
        ball.gameObject.AddComponent<Rigidbody>().MovePosition(new Vector3(-0.9f, 0, 0));
        var ballLog = ContactLog.On(ball, journal);
        world.Step(Step);
        Assert.Equal(new[] { "wall*ball", "ball*wall" }, journal);
        Assert.Same(wall, ballLog.LastCollision.collider);
        Assert.Same(wall.gameObject, ballLog.LastCollision.gameObject);
        Assert.Equal(-Vector3.UnitX, ballLog.LastCollision.normal);
        Assert.Equal(Vector3.UnitX, wallLog.LastCollision.normal);
        // The range surrounds the wall's face at -0.5, so the test does not fix where in the
        // shallow overlap the point lies.
        Assert.InRange(ballLog.LastCollision.point.X, -0.6f, -0.4f);

        ball.attachedRigidbody!.MovePosition(new Vector3(-5, 0, 0));
        world.Step(Step);
        Assert.Equal(new[] { "wall*ball", "ball*wall", "wall/ball", "ball/wall" }, journal);
    }

    [Fact]
    public void The_layer_matrix_stops_and_restarts_contacts()
    {
        var (world, journal, zone, mover, body) = TriggerZoneAndMover();
        zone.gameObject.layer = 8;
        mover.gameObject.layer = 9;
        PhysicsApi.IgnoreLayerCollision(8, 9);
        // Set as (8, 9) and read as (9, 8): the order of the layers does not matter, and a layer's
        // contacts with itself are not affected.
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(9, 8));
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(8, 8));
        body.MovePosition(Vector3.Zero);
        world.Step(Step);
        Assert.Empty(journal);

        PhysicsApi.IgnoreLayerCollision(9, 8, false);
        // Nothing moves from here on. Changing the matrix is enough to start the standing overlap,
        // and ignoring the layers again ends it with ordinary exits.
        world.Step(Step);
        Assert.Equal(new[] { "zone+mover", "mover+zone" }, journal);

        PhysicsApi.IgnoreLayerCollision(8, 9);
        world.Step(Step);
        Assert.Equal(new[] { "zone+mover", "mover+zone", "zone-mover", "mover-zone" }, journal);
    }

    /// <summary>
    /// A body that is no Rigidbody: it takes part in contacts only while it is registered, from
    /// enable to disable. Both calls go through World.Current, so the world it joined must still be
    /// current when it is disabled.
    /// </summary>
    sealed class Motor : Behaviour, IPhysicsBody
    {
        protected override void OnEnable() => World.Current!.GetSystem<PhysicsSystem>().RegisterBody(this);
        protected override void OnDisable() => World.Current!.GetSystem<PhysicsSystem>().UnregisterBody(this);
    }

    [Fact]
    public void A_registered_body_such_as_the_motor_makes_its_colliders_report()
    {
        var world = new World().MakeCurrent();
        var journal = new List<string>();
        var zone = Sphere(Vector3.Zero, 1f, "zone");
        zone.isTrigger = true;
        ContactLog.On(zone, journal);
        // The capsule overlaps the zone from the start, but neither has a body, so the first step
        // stays silent.
        var character = Capsule(new Vector3(0.5f, 0, 0), 0.5f, 2f, name: "character");
        ContactLog.On(character, journal);
        world.Step(Step);
        Assert.Empty(journal);

        var motor = character.gameObject.AddComponent<Motor>();
        Assert.Same(motor, character.attachedBody);
        Assert.Null(character.attachedRigidbody);
        world.Step(Step);
        Assert.Equal(new[] { "zone+character", "character+zone" }, journal);

        // Both colliders stay enabled and in place; the pair ends because neither side has a body
        // any more.
        motor.enabled = false;
        world.Step(Step);
        Assert.Equal(new[] { "zone+character", "character+zone", "zone-character", "character-zone" }, journal);
    }

    [Fact]
    public void Step_stages_run_before_contacts_so_their_moves_count_in_the_same_step()
    {
        var (world, journal, _, mover, _) = TriggerZoneAndMover();
        var physics = world.GetSystem<PhysicsSystem>();
        // The stage writes the transform directly and no move is pending, so the enters can appear
        // in this step only if contacts are sought after the stage has run.
        physics.AddStepStage(_ => mover.transform.position = Vector3.Zero);
        world.Step(Step);
        Assert.Equal(new[] { "zone+mover", "mover+zone" }, journal);
    }

    [Fact]
    public void A_throwing_handler_is_counted_and_the_others_are_still_told()
    {
        var (world, journal, zone, _, body) = TriggerZoneAndMover();
        using var log = new LogCapture();
        // This adds a second log to the zone. It writes its line and then throws, hence
        // "zone+mover" stands twice below and the mover's line still follows.
        ContactLog.On(zone, journal).OnEnter = (_, _) => throw new InvalidOperationException("handler broke");
        body.MovePosition(Vector3.Zero);
        world.Step(Step);
        Assert.Equal(1, world.ExceptionCount);
        Assert.Equal(new[] { "zone+mover", "zone+mover", "mover+zone" }, journal);
        Assert.True(log.Contains(LogLevel.Error, "handler broke"));
    }

    [Fact]
    public void The_grid_finds_exactly_the_pairs_that_testing_every_pair_finds()
    {
        // Builds the scene anew and steps it once with the given broad phase. The fixed seed and
        // the same order of draws make both scenes identical, so a difference in the result comes
        // from the pair search.
        string[] Run(BroadPhaseKind kind)
        {
            var world = new World().MakeCurrent();
            world.GetSystem<PhysicsSystem>().broadPhase = kind;
            var journal = new List<string>();
            var random = new System.Random(1234);
            float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
            Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");
            for (var i = 0; i < 300; i++)
            {
                var at = new Vector3(R(-15, 15), R(-1, 3), R(-15, 15));
                Collider c = (i % 3) switch
                {
                    0 => Box(at, new Vector3(R(0.2f, 2), R(0.2f, 2), R(0.2f, 2)), Euler(R(0, 90), R(0, 90), R(0, 90)), $"c{i}"),
                    1 => Sphere(at, R(0.1f, 1.5f), $"c{i}"),
                    _ => Capsule(at, R(0.1f, 0.6f), R(0.5f, 3f), i % 2, Euler(R(0, 90), 0, R(0, 90)), $"c{i}"),
                };
                c.isTrigger = i % 4 == 0;
                // Every fifth collider gets a body, so reporting pairs are mixed with overlaps of
                // static colliders that must stay silent.
                if (i % 5 == 0) c.gameObject.AddComponent<Rigidbody>();
                ContactLog.On(c, journal);
            }
            // One body 30 units long lies across the crowd, setting a large box against many small
            // colliders.
            var bigBody = Box(new Vector3(0, 1, 0), new Vector3(30, 0.5f, 1), name: "sweeper");
            bigBody.gameObject.AddComponent<Rigidbody>();
            ContactLog.On(bigBody, journal);
            world.Step(Step);
            Assert.Equal(journal.Count, journal.Distinct().Count()); // each pair once, each side once
            // Sorting removes the order of telling from the comparison, which is about the set of
            // pairs only.
            return journal.Order(StringComparer.Ordinal).ToArray();
        }

        var grid = Run(BroadPhaseKind.Grid);
        // Without this, two empty results would pass as equal.
        Assert.True(grid.Length > 50, $"the scene should make plenty of contacts, made {grid.Length}");
        Assert.Equal(Run(BroadPhaseKind.AllPairs), grid);
    }
}
