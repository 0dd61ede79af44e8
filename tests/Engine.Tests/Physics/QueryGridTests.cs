/*
 * Checks that spatial queries answered through the grid equal those answered by a scan of the
 * colliders, and that the grids are not rebuilt more often than expected. The broadPhase switch of
 * the physics system selects the path, so a test asks the same question twice with no scene change
 * in between. Build counts are read by reflection from non-public counters. The other tests look
 * for stale results after moves, disabling, destruction and growth of the scene, mostly without a
 * step between a change and the query.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;

namespace Engine.Tests.Physics;

public class QueryGridTests
{
    /// <summary>
    /// A random scene that keeps changing between queries (moves, new sizes, colliders switched off and on,
    /// destroyed, added, steps): every query through the grid gives what a scan of all colliders gives, hits
    /// and order alike.
    /// </summary>
    [Theory]
    [InlineData(5, 15)]
    [InlineData(99, 15)]
    [InlineData(7, 70)]
    [InlineData(31, 120)]
    public void Queries_through_the_grid_find_what_a_scan_finds(int seed, int movesPerRound)
    {
        var world = new World().MakeCurrent();
        var physics = world.GetSystem<PhysicsSystem>();
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 Point() => new(R(-20, 20), R(-1, 3), R(-20, 20));

        Box(new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50), name: "floor");
        var all = new List<Collider>();
        // The index decides shape, layer, trigger and body, each with its own divisor so that they
        // mix. For example 35 gives a capsule (35 % 3 = 2) on layer 3 that is a trigger and has a
        // body.
        Collider Add(int i)
        {
            var at = Point();
            Collider c = (i % 3) switch
            {
                0 => Box(at, new Vector3(R(0.2f, 2), R(0.2f, 2), R(0.2f, 2)), Euler(R(0, 90), R(0, 90), R(0, 90)), $"c{i}", i % 4),
                1 => Sphere(at, R(0.1f, 1.2f), $"c{i}", i % 4),
                _ => Capsule(at, R(0.1f, 0.6f), R(0.5f, 3f), i % 3, Euler(R(0, 90), 0, R(0, 90)), $"c{i}", i % 4),
            };
            c.isTrigger = i % 5 == 0;
            if (i % 7 == 0) c.gameObject.AddComponent<Rigidbody>();
            all.Add(c);
            return c;
        }
        for (var i = 0; i < 400; i++) Add(i);

        // The A buffers take the grid's answers and the B buffers the scan's. They are apart
        // because both must still be there when the comparison runs.
        var overlapA = new Collider[32];
        var overlapB = new Collider[32];
        var hitsA = new RaycastHit[16];
        var hitsB = new RaycastHit[16];
        var compared = 0;
        var nonEmpty = 0;

        // Runs the query once per path and compares afterwards. The query reads broadPhase when it
        // is called, which is how one lambda fills a different buffer each time. Grid is set again
        // at the end, so the scene changes that follow happen in that mode.
        void Same<T>(Func<T> query, Func<T, T, bool> equal)
        {
            physics.broadPhase = BroadPhaseKind.Grid;
            var grid = query();
            physics.broadPhase = BroadPhaseKind.AllPairs;
            var scan = query();
            physics.broadPhase = BroadPhaseKind.Grid;
            Assert.True(equal(grid, scan), $"query {compared} differs: grid {grid}, scan {scan}");
            compared++;
        }

        bool SameColliders(int n, int m)
        {
            if (n > 0) nonEmpty++;
            // Only the first n entries belong to this query; those behind them may be left from
            // earlier ones. The sequence must match, not just the set.
            return n == m && overlapA.AsSpan(0, n).SequenceEqual(overlapB.AsSpan(0, m));
        }

        bool SameHits(int n, int m)
        {
            if (n > 0) nonEmpty++;
            if (n != m) return false;
            // Distances are compared exactly, without a tolerance, so both paths have to compute a
            // hit in the same way.
            for (var k = 0; k < n; k++)
                if (hitsA[k].collider != hitsB[k].collider || hitsA[k].distance != hitsB[k].distance) return false;
            return true;
        }

        // Continues after c0 to c399, so replacements get unused names and go on through the cycle
        // of shapes and layers.
        var added = 400;
        for (var round = 0; round < 40; round++)
        {
            // The same collider may be drawn twice, so this is the upper limit of colliders moved
            // here in a round.
            for (var k = 0; k < movesPerRound; k++) all[random.Next(all.Count)].transform.position = Point();
            if (all[random.Next(all.Count)] is SphereCollider s) s.radius = R(0.1f, 2f);
            var toggled = all[random.Next(all.Count)];
            toggled.enabled = !toggled.enabled;
            if (round % 6 == 3)
            {
                var gone = all[random.Next(all.Count)];
                // Taken out of the list before it is destroyed, so no later draw picks a dead
                // collider. No step need follow, and the queries of this round must already miss
                // it.
                all.Remove(gone);
                Object.DestroyImmediate(gone.gameObject);
                Add(added++);
            }
            if (round % 5 == 4) world.Step(0.02f);

            for (var q = 0; q < 12; q++)
            {
                // Moves between queries too, as a character moves its capsule between its own queries.
                if (q % 3 == 2) all[random.Next(all.Count)].transform.position = Point();
                // The collider moves while it is off, so on its return it must be found at the new
                // place and not where it was last indexed.
                if (q == 7)
                {
                    var flicked = all[random.Next(all.Count)];
                    flicked.enabled = false;
                    flicked.transform.position = Point();
                    flicked.enabled = true;
                }
                // All random values are drawn before the queries. Drawn inside the lambdas they
                // would differ between the two runs, and the comparison would mean nothing.
                var at = Point();
                var radius = R(0.2f, 4f);
                // The binary mask has bits 0 and 2 set, while the colliders are spread over layers
                // 0 to 3.
                var mask = q % 3 == 0 ? 0b0101 : Engine.Physics.Physics.AllLayers;
                var triggers = q % 2 == 0 ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
                var rotation = Euler(R(0, 90), R(0, 90), 0);
                var half = new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3));
                var other = at + new Vector3(R(-4, 4), R(-2, 2), R(-4, 4));
                var direction = new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1));
                var reach = q % 4 == 0 ? float.PositiveInfinity : R(1, 30);

                Same(() => physics.OverlapSphereNonAlloc(at, radius, physics.broadPhase == BroadPhaseKind.Grid ? overlapA : overlapB, mask, triggers),
                    SameColliders);
                Same(() => physics.OverlapBoxNonAlloc(at, half, physics.broadPhase == BroadPhaseKind.Grid ? overlapA : overlapB, rotation, mask, triggers),
                    SameColliders);
                Same(() => physics.OverlapCapsuleNonAlloc(at, other, radius * 0.5f, physics.broadPhase == BroadPhaseKind.Grid ? overlapA : overlapB, mask, triggers),
                    SameColliders);
                Same(() => physics.CheckSphere(at, radius, mask, triggers), (a, b) => a == b);
                Same(() => physics.CheckBox(at, half, rotation, mask, triggers), (a, b) => a == b);
                Same(() => physics.CheckCapsule(at, other, radius * 0.3f, mask, triggers), (a, b) => a == b);
                // A miss becomes the default pair of null and 0, so a hit on one path and a miss
                // on the other compare as different even at distance 0.
                Same(() => physics.Raycast(at, direction, out var hit, reach, mask, triggers) ? (hit.collider, hit.distance) : default,
                    (a, b) => a == b);
                Same(() => physics.RaycastNonAlloc(at, direction, physics.broadPhase == BroadPhaseKind.Grid ? hitsA : hitsB, reach, mask, triggers),
                    SameHits);
                Same(() => physics.SphereCast(at, radius * 0.3f, direction, out var hit, reach, mask, triggers) ? (hit.collider, hit.distance) : default,
                    (a, b) => a == b);
                Same(() => physics.CapsuleCastNonAlloc(at, other, radius * 0.2f, direction, physics.broadPhase == BroadPhaseKind.Grid ? hitsA : hitsB,
                    reach, mask, triggers), SameHits);
            }
        }
        // Guards against a run of empty answers. There are 40 * 12 * 10 = 4800 comparisons, and
        // the five of each ten that return a count can raise nonEmpty, so over 1200 of 2400 must
        // have found something.
        Assert.True(nonEmpty > compared / 4, $"too few queries found anything: {nonEmpty} of {compared}");
        // Enough moves between query rounds that the moved colliders get their own grid now and then.
        if (movesPerRound > 32) Assert.True(Counter(physics, "MovedGridBuilds") > 0, "the moved colliders' grid should have been built");
    }

    /// <summary>
    /// Finds the counter by name, so renaming or publishing that property breaks the tests at run
    /// time and not when compiling.
    /// </summary>
    static int Counter(PhysicsSystem physics, string name) =>
        (int)typeof(PhysicsSystem).GetProperty(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .GetValue(physics)!;

    /// <summary>
    /// Many still crates and a few dozen movers that move every step, queried between the moves: only the movers
    /// are indexed again (the whole grid is built once), and the answers stay those of a scan.
    /// </summary>
    [Fact]
    public void Movers_moving_every_step_are_indexed_again_without_the_still_scene()
    {
        var world = new World().MakeCurrent();
        var physics = world.GetSystem<PhysicsSystem>();
        var random = new System.Random(3);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (var i = 0; i < 600; i++) Box(new Vector3(R(-30, 30), 0, R(-30, 30)), new Vector3(1, 1, 1), name: $"crate{i}");
        var movers = new List<Collider>();
        for (var i = 0; i < 60; i++)
        {
            var s = Sphere(new Vector3(R(-30, 30), 0, R(-30, 30)), 0.5f, $"mover{i}");
            s.isTrigger = true;
            movers.Add(s);
        }
        var gridHits = new Collider[64];
        var scanHits = new Collider[64];
        var found = 0;
        for (var q = 0; q < 3; q++) physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, gridHits); // enough for the first build
        Assert.Equal(1, Counter(physics, "QueryGridBuilds"));
        var builds = Counter(physics, "QueryGridBuilds");
        for (var step = 0; step < 50; step++)
        {
            // Each mover shifts by 0.3 in a direction that depends on its index and turns slowly
            // with the step, so they do not travel as one block.
            for (var i = 0; i < movers.Count; i++)
                movers[i].transform.position += new Vector3(MathF.Cos(step * 0.1f + i), 0, MathF.Sin(step * 0.1f + i)) * 0.3f;
            for (var q = 0; q < 8; q++)
            {
                // The index wraps over the 60 movers: step 7 with q = 4 gives 60 and starts again
                // at the first.
                var at = movers[(step * 8 + q) % movers.Count].transform.position;
                physics.broadPhase = BroadPhaseKind.Grid;
                var n = physics.OverlapSphereNonAlloc(at, 2.5f, gridHits);
                physics.broadPhase = BroadPhaseKind.AllPairs;
                var m = physics.OverlapSphereNonAlloc(at, 2.5f, scanHits);
                // Switching to the scan and back must not cost a rebuild, as the count of full
                // builds is checked after the loop.
                physics.broadPhase = BroadPhaseKind.Grid;
                Assert.Equal(scanHits.AsSpan(0, m).ToArray(), gridHits.AsSpan(0, n).ToArray());
                found += n;
            }
        }
        // With 50 * 8 = 400 queries centred on movers, finding only the mover at the centre would
        // give 400. More than that means neighbours were found too.
        Assert.True(found > 400, "the queries should find movers and crates");
        Assert.Equal(builds, Counter(physics, "QueryGridBuilds"));
        // One build for each of the 50 steps, with room for ten more; a build for each query would
        // come to about 400.
        Assert.InRange(Counter(physics, "MovedGridBuilds"), 50, 60);
    }

    [Fact]
    public void A_collider_moved_after_the_grid_was_built_is_found_where_it_is_now()
    {
        var world = new World().MakeCurrent();
        var physics = world.GetSystem<PhysicsSystem>();
        for (var i = 0; i < 100; i++) Sphere(new Vector3(i * 3, 0, 0), 0.5f, $"s{i}");
        var buffer = new Collider[4];
        // Enough queries that the grid is built.
        for (var i = 0; i < 300; i++) physics.OverlapSphereNonAlloc(new Vector3(i % 100 * 3, 0, 0), 0.1f, buffer);
        // Added after the queries above, so it has to be found although the grid was built without
        // it.
        var moved = Sphere(new Vector3(-50, 0, 50), 0.5f, "late");
        Assert.Equal(1, physics.OverlapSphereNonAlloc(new Vector3(-50, 0, 50), 0.1f, buffer));
        Assert.Same(moved, buffer[0]);
        moved.transform.position = new Vector3(7, 0, 40);
        // The old place must be empty and the new one filled at once, with no step after the move.
        Assert.Equal(0, physics.OverlapSphereNonAlloc(new Vector3(-50, 0, 50), 0.1f, buffer));
        Assert.Equal(1, physics.OverlapSphereNonAlloc(new Vector3(7, 0, 40), 0.1f, buffer));
        moved.enabled = false;
        Assert.Equal(0, physics.OverlapSphereNonAlloc(new Vector3(7, 0, 40), 0.1f, buffer));
    }

    [Fact]
    public void A_small_scene_lets_go_of_its_destroyed_colliders_and_finds_what_moved_once_it_grows()
    {
        var world = new World().MakeCurrent();
        var physics = world.GetSystem<PhysicsSystem>();
        var walker = Sphere(new Vector3(0, 0, 0), 0.5f, "walker");
        // All 200 are gone again when this returns, so the walker is the only collider left and
        // the scene is small.
        var gone = MakeMoveAndDestroy(world, 200);
        walker.transform.position = new Vector3(30, 0, 30);
        // The second collection takes objects that were waiting for their finalizers during the
        // first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, c => Assert.False(c.IsAlive, "a destroyed collider is still held"));

        // Past the size where queries go through the grid, what moved while the scene was small is where it is now.
        for (var i = 0; i < 60; i++) Sphere(new Vector3(i * 3, 0, -20), 0.5f, $"s{i}");
        var buffer = new Collider[4];
        Assert.Equal(0, physics.OverlapSphereNonAlloc(Vector3.Zero, 0.1f, buffer));
        Assert.Equal(1, physics.OverlapSphereNonAlloc(new Vector3(30, 0, 30), 0.1f, buffer));
        Assert.Same(walker, buffer[0]);
    }

    // Apart, so that no local of the test keeps a collider reachable.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static List<WeakReference> MakeMoveAndDestroy(World world, int count)
    {
        var gone = new List<WeakReference>();
        for (var i = 0; i < count; i++)
        {
            var c = Sphere(new Vector3(i, 0, 5), 0.3f, $"shot{i}");
            // Moving the collider before destroying it also covers references that are kept
            // because of a move.
            c.transform.position += new Vector3(0, 0, 1);
            Object.Destroy(c.gameObject);
            // The step gives the world its chance to finish the destruction before the next shot
            // is made.
            world.Step(0.02f);
            // A weak reference does not keep its target alive, so the caller can tell whether
            // something else still does.
            gone.Add(new WeakReference(c));
        }
        return gone;
    }
}
