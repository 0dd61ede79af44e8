using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;

namespace Engine.Tests.Physics;

public class BroadPhaseTests
{
    const float Step = 0.02f;

    /// <summary>
    /// A random scene stepped for a while with moving bodies of every kind, a floor and a wall too big for the
    /// cells, a collider far away from the rest and some destroyed half way: the contacts of each step, sorted.
    /// </summary>
    static List<string[]> Run(BroadPhaseKind kind, int seed)
    {
        var world = new World().MakeCurrent();
        var physics = world.GetSystem<PhysicsSystem>();
        physics.broadPhase = kind;
        var journal = new List<string>();
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

        ContactLog.On(Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), name: "floor"), journal);
        ContactLog.On(Box(new Vector3(0, 1, 8), new Vector3(50, 2, 0.5f), name: "wall"), journal);
        ContactLog.On(Sphere(new Vector3(5000, 0, -3000), 1f, "faraway"), journal);
        var statics = new List<Collider>();
        for (var i = 0; i < 150; i++)
        {
            var at = new Vector3(R(-20, 20), R(-0.5f, 2), R(-20, 20));
            var c = Random(i, at, R, "s");
            c.isTrigger = i % 5 == 0;
            ContactLog.On(c, journal);
            statics.Add(c);
        }
        var bodies = new List<(Rigidbody Body, Vector3 From, Vector3 Velocity)>();
        for (var i = 0; i < 150; i++)
        {
            var at = new Vector3(R(-20, 20), R(-0.2f, 2), R(-20, 20));
            var c = Random(i, at, R, "b");
            c.isTrigger = i % 3 == 0;
            ContactLog.On(c, journal);
            bodies.Add((c.gameObject.AddComponent<Rigidbody>(), at, new Vector3(R(-8, 8), R(-1, 1), R(-8, 8))));
        }
        var sweeper = Box(new Vector3(-25, 1, 0), new Vector3(2, 1, 40), name: "sweeper");
        ContactLog.On(sweeper, journal);
        bodies.Add((sweeper.gameObject.AddComponent<Rigidbody>(), new Vector3(-25, 1, 0), new Vector3(25, 0, 0)));
        var stray = Sphere(new Vector3(-4000, 0, 2000), 0.5f, "stray");
        ContactLog.On(stray, journal);
        bodies.Add((stray.gameObject.AddComponent<Rigidbody>(), new Vector3(-4000, 0, 2000), new Vector3(-50, 0, 0)));

        var steps = new List<string[]>();
        for (var step = 1; step <= 40; step++)
        {
            for (var k = 0; k < bodies.Count; k++)
            {
                var (body, from, velocity) = bodies[k];
                if (body.IsAlive()) body.MovePosition(from + velocity * (step * Step));
            }
            if (step == 20)
                for (var k = 0; k < bodies.Count; k += 7) Object.Destroy(bodies[k].Body.gameObject);
            // Statics change too: moved, resized, destroyed, given a body, hung under a moving body.
            if (step % 2 == 1)
            {
                // Onto a body, so the move must be seen.
                var (onto, from, velocity) = bodies[step];
                if (onto.IsAlive()) statics[step].transform.position = from + velocity * (step * Step);
            }
            if (step % 4 == 2 && statics[step] is SphereCollider grown) grown.radius *= 2f;
            if (step == 11) Object.Destroy(statics[30].gameObject);
            if (step == 13) statics[31].gameObject.AddComponent<Rigidbody>();
            if (step == 15) statics[32].transform.SetParent(bodies[1].Body.transform, true);
            if (step == 17) statics[33].enabled = false;
            if (step == 19) statics[33].enabled = true;
            world.Step(Step);
            steps.Add(journal.Order(StringComparer.Ordinal).Append($"pairs {physics.ContactCount}").ToArray());
            journal.Clear();
        }
        return steps;
    }

    static Collider Random(int i, Vector3 at, Func<float, float, float> r, string prefix) => (i % 3) switch
    {
        0 => Box(at, new Vector3(r(0.2f, 2), r(0.2f, 2), r(0.2f, 2)), Euler(r(0, 90), r(0, 90), r(0, 90)), $"{prefix}{i}"),
        1 => Sphere(at, r(0.1f, 1.2f), $"{prefix}{i}"),
        _ => Capsule(at, r(0.1f, 0.6f), r(0.5f, 3f), i % 2, Euler(r(0, 90), 0, r(0, 90)), $"{prefix}{i}"),
    };

    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(2024)]
    public void The_floor_grid_reports_the_same_contacts_as_every_pair_step_by_step(int seed)
    {
        var grid = Run(BroadPhaseKind.Grid, seed);
        var reference = Run(BroadPhaseKind.AllPairs, seed);
        Assert.True(grid.Sum(s => s.Length) > 400, "the scene should make plenty of contacts");
        for (var step = 0; step < grid.Count; step++) Assert.Equal(reference[step], grid[step]);
    }

    /// <summary>The broad phase's internal count of statics' grid builds (internal: the game has no use for it).</summary>
    static int StaticGridBuilds(PhysicsSystem physics) =>
        (int)typeof(PhysicsSystem).GetProperty("StaticGridBuilds", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(physics)!;

    /// <summary>
    /// Body-less triggers carried by their transform every step (the game's burgers) through a row of still bodies
    /// and among crates: the same contacts as every pair, step by step, while the statics' grid is built once;
    /// once they stop they settle back among the statics with one more build and no contact changes.
    /// </summary>
    [Fact]
    public void Triggers_without_a_body_moved_by_their_transform_keep_their_contacts_and_leave_the_statics_grid_alone()
    {
        List<string[]> Run(BroadPhaseKind kind, out int[] builds)
        {
            var world = new World().MakeCurrent();
            var physics = world.GetSystem<PhysicsSystem>();
            physics.broadPhase = kind;
            var journal = new List<string>();
            for (var i = 0; i < 40; i++)
            {
                var body = Sphere(new Vector3(i * 1.5f, 0, 0), 0.4f, $"b{i}");
                body.gameObject.AddComponent<Rigidbody>();
                ContactLog.On(body, journal);
                Box(new Vector3(i * 1.5f, 0, 3), Vector3.One, name: $"crate{i}");
            }
            var movers = new List<Collider>();
            for (var i = 0; i < 3; i++)
            {
                var mover = Sphere(new Vector3(-3, 0, i * 0.2f), 0.5f, $"m{i}");
                mover.isTrigger = true;
                ContactLog.On(mover, journal);
                movers.Add(mover);
            }
            var steps = new List<string[]>();
            var counts = new List<int>();
            for (var step = 1; step <= 140; step++)
            {
                // Moving for 80 steps (through the row and back across the crates), then still.
                if (step <= 80)
                    for (var i = 0; i < movers.Count; i++)
                        movers[i].transform.position = new Vector3(-3 + step * 0.8f - i * 2f, 0, step < 60 ? i * 0.2f : 3);
                world.Step(Step);
                steps.Add(journal.Order(StringComparer.Ordinal).Append($"pairs {physics.ContactCount}").ToArray());
                journal.Clear();
                counts.Add(StaticGridBuilds(physics));
            }
            builds = counts.ToArray();
            return steps;
        }

        var grid = Run(BroadPhaseKind.Grid, out var builds);
        var reference = Run(BroadPhaseKind.AllPairs, out _);
        Assert.True(grid.Sum(s => s.Length) > 150, "the movers should meet plenty of bodies");
        for (var step = 0; step < grid.Count; step++) Assert.Equal(reference[step], grid[step]);
        // Built when the scene first ran and once when the movers left it; never while they moved.
        Assert.Equal(builds[1], builds[79]);
        Assert.InRange(builds[1], 1, 2);
        // Still for long enough: back in the statics' grid (one build) without an exit or an enter.
        Assert.Equal(builds[79] + 1, builds[^1]);
        Assert.All(grid.Skip(81), s => Assert.Single(s));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(41)]
    public void A_round_shape_touches_a_box_exactly_when_it_has_to_be_pushed_out(int seed)
    {
        // Two independent routes: the overlap test behind the queries, and the penetration's distance.
        var world = new World().MakeCurrent();
        var physics = world.GetSystem<PhysicsSystem>();
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var box = Box(Vector3.Zero, new Vector3(R(0.5f, 3), R(0.5f, 3), R(0.5f, 3)), Euler(R(0, 90), R(0, 90), R(0, 90)));
        var probe = Capsule(new Vector3(100, 0, 0), 0.3f, 2f, name: "probe");
        var hits = 0;
        for (var n = 0; n < 3000; n++)
        {
            var p0 = new Vector3(R(-3, 3), R(-3, 3), R(-3, 3));
            var p1 = n % 4 == 0 ? p0 : p0 + new Vector3(R(-2, 2), R(-2, 2), R(-2, 2));
            var radius = R(0.05f, 1f);
            var overlaps = physics.CheckCapsule(p0, p1, radius, skip: c => c == probe);

            // The same capsule as a collider: axis along its local Y, placed at the segment's middle.
            var axis = p1 - p0;
            var length = axis.Length();
            var rotation = length > 1e-4f ? Engine.Mathematics.QuaternionMath.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
            probe.radius = radius;
            probe.height = length + 2 * radius;
            var pushed = physics.ComputePenetration(probe, (p0 + p1) * 0.5f, rotation, box, Vector3.Zero, box.transform.rotation, out _, out var depth);
            // Grazing contacts may fall either way within rounding.
            if (pushed && depth < 1e-4f) continue;
            Assert.Equal(pushed, overlaps);
            if (overlaps) hits++;
        }
        Assert.InRange(hits, 300, 2700);
    }
}
