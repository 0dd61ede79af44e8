/*
 * Checks the ray, overlap, check and cast queries of the physics API against small scenes whose
 * answers can be worked out by hand. Each test first makes a fresh World current, because the
 * static queries and the helpers that build colliders take no world argument; it then places
 * boxes, balls or capsules and compares what the queries report. Two tables feed the shape tests,
 * one for rays and one for overlaps, while the remaining tests cover layers, triggers, buffers,
 * skip predicates, disabled colliders and refused input. No simulation step runs here, so new,
 * moved and destroyed colliders must count in the very next query.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The targets sit at the origin with their sides at 0.5, so a ray from x = -5 travels 4.5.
    /// From above, the capsule is met after only 4, since its height of 2 puts its top at y = 1. A
    /// miss is written as distance -1, and its normal columns are then not read.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float, float, float, float, float> Rays => new()
    {
        // kind, origin, direction, expected distance, expected normal x/y
        { "box", -5, 0, 0, 1, 0, 0, 4.5f, -1, 0 },
        { "sphere", -5, 0, 0, 1, 0, 0, 4.5f, -1, 0 },
        { "capsule", -5, 0, 0, 1, 0, 0, 4.5f, -1, 0 },
        { "box", 0, 5, 0, 0, -1, 0, 4.5f, 0, 1 },
        { "sphere", 0, 5, 0, 0, -1, 0, 4.5f, 0, 1 },
        { "capsule", 0, 5, 0, 0, -1, 0, 4f, 0, 1 },
        // a capsule's side is flat over its length: hit at y = 0.8 still meets x = -0.5
        { "capsule", -5, 0.4f, 0, 1, 0, 0, 4.5f, -1, 0 },
        // misses (distance -1)
        { "box", -5, 0.6f, 0, 1, 0, 0, -1, 0, 0 },
        { "sphere", -5, 0.6f, 0, 1, 0, 0, -1, 0, 0 },
        { "capsule", -5, 1.1f, 0, 1, 0, 0, -1, 0, 0 },
        { "sphere", -5, 0, 0, -1, 0, 0, -1, 0, 0 },
        // starting inside never hits
        { "box", 0, 0, 0, 1, 0, 0, -1, 0, 0 },
        { "sphere", 0.1f, 0, 0, 1, 0, 0, -1, 0, 0 },
        { "capsule", 0, 0.9f, 0, 0, 1, 0, -1, 0, 0 },
    };

    [Theory, MemberData(nameof(Rays))]
    public void Raycast_meets_each_kind_at_its_surface(string kind, float ox, float oy, float oz, float dx, float dy, float dz,
        float distance, float nx, float ny)
    {
        new World().MakeCurrent();
        var target = Unit(kind, Vector3.Zero);
        var hit = PhysicsApi.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var info, 100f);
        // The sign of the expected distance decides whether a hit is due, so a new row for a miss
        // needs a negative distance and not 0.
        Assert.Equal(distance >= 0, hit);
        if (!hit) return;
        Assert.Same(target, info.collider);
        Assert.Equal(distance, info.distance, 3);
        Assert.Equal(nx, info.normal.X, 3);
        Assert.Equal(ny, info.normal.Y, 3);
        // The point is compared exactly, without a tolerance, which works because the rows use
        // axis directions and distances that floats hold exactly. Rows with slanted rays would
        // probably need a rounded comparison here.
        Assert.Equal(new Vector3(ox, oy, oz) + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance, info.point);
        Assert.Same(target.transform, info.transform);
    }

    [Fact]
    public void Turned_and_scaled_colliders_are_hit_where_they_are()
    {
        new World().MakeCurrent();
        // A box 2 long on its X axis, turned 90 degrees about Y: it now spans z -1..1.
        var box = Box(Vector3.Zero, Vector3.One, Euler(0, 90, 0));
        // The scale acts on the box's own X axis before the turn, so the near face lies at z = -1
        // and a ray from z = -5 meets it after 4. If scale were applied in world axes, the face
        // would stay at z = -0.5 and the distance would be 4.5.
        box.transform.localScale = new Vector3(2, 1, 1);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.Z, 3);
        // The shapes of this test share the origin, so each must be gone at once or the next ray
        // could meet the old one first.
        Object.DestroyImmediate(box.gameObject);

        // A sphere grows with its largest scale axis.
        var sphere = Sphere(Vector3.Zero, 0.5f);
        // The largest axis, 3, turns the radius of 0.5 into 1.5, even though the ray runs along X
        // where the scale is 1: 5 - 1.5 = 3.5.
        sphere.transform.localScale = new Vector3(1, 3, 1);
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(3.5f, hit.distance, 3);
        Object.DestroyImmediate(sphere.gameObject);

        // An X capsule stretched along X: height 4, radius 0.5.
        var capsule = Capsule(Vector3.Zero, 0.5f, 2f, direction: 0);
        // Scaling along the capsule's axis stretches its length only. The end moves to x = -2, so
        // the first ray travels 3, and the straight side now runs to x = 1.5, so the ray coming
        // down there still meets full radius: 5 - 0.5 = 4.5.
        capsule.transform.localScale = new Vector3(2, 1, 1);
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(3f, hit.distance, 3);
        Assert.True(PhysicsApi.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(4.5f, hit.distance, 3);
        Object.DestroyImmediate(capsule.gameObject);

        // A Y capsule turned 90 degrees about Z lies along X; its radius grows with the larger cross axis.
        capsule = Capsule(Vector3.Zero, 0.5f, 2f, direction: 1, rotation: Euler(0, 0, 90));
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(4f, hit.distance, 3);
        // The capsule's own Y is its length, so X and Z are the cross axes and the larger scale,
        // 2, makes the radius 1. The ray from y = 5 therefore stops after 4 instead of 4.5.
        capsule.transform.localScale = new Vector3(1, 1, 2);
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal(4f, hit.distance, 3);
    }

    /// <summary>
    /// Rows come in near pairs on both sides of the touching distance. For a ball against the box's
    /// corner at 0.8 on three axes, the gap is 0.3 on each, which is about 0.52 in all and just
    /// over the radius of 0.5. For the box beside the capsule's cap at (0.75, 1), the nearest
    /// corner (0.5, 0.75) is about 0.56 from the cap's centre (0, 0.5), so it misses; at (0.6,
    /// 0.95) that gap is about 0.40 and it touches.
    /// </summary>
    public static TheoryData<string, string, float, float, float, bool> Overlaps => new()
    {
        // target kind at the origin (box 1x1x1, sphere r 0.5, capsule r 0.5 h 2 on Y), query shape and where it is
        { "box", "sphere", 0.9f, 0, 0, true },
        { "box", "sphere", 1.1f, 0, 0, false },
        { "box", "sphere", 0.75f, 0.75f, 0, true },
        { "box", "sphere", 0.8f, 0.8f, 0.8f, false }, // near the corner: the boxes meet, the shapes do not
        { "box", "box", 0.7f, 0, 0, true },
        { "box", "box", 0.8f, 0, 0, false },
        { "box", "capsule", 0, 0.7f, 0, true },
        { "box", "capsule", 0, 0.8f, 0, false },
        { "sphere", "sphere", 0.9f, 0, 0, true },
        { "sphere", "sphere", 1.1f, 0, 0, false },
        { "sphere", "box", 0.6f, 0, 0, true },
        { "sphere", "box", 0.8f, 0.8f, 0, false }, // the box's corner misses the ball
        { "sphere", "capsule", 0, 0.7f, 0, true },
        { "sphere", "capsule", 0, 0.8f, 0, false },
        { "capsule", "sphere", 0.9f, 0.9f, 0, true },
        { "capsule", "sphere", 0, 1.6f, 0, false },
        { "capsule", "box", 0, 1.2f, 0, true },
        { "capsule", "box", 0.75f, 1f, 0, false }, // beside the round cap
        { "capsule", "box", 0.6f, 0.95f, 0, true },
        { "capsule", "capsule", 0, 1.2f, 0, true },
        { "capsule", "capsule", 0, 1.3f, 0, false },
        { "capsule", "capsule", 0.7f, 0, 0, true }, // side by side: segment to segment
    };

    [Theory, MemberData(nameof(Overlaps))]
    public void Overlap_queries_use_the_exact_shapes(string kind, string query, float x, float y, float z, bool expected)
    {
        new World().MakeCurrent();
        var target = Unit(kind, Vector3.Zero);
        var at = new Vector3(x, y, z);
        // The buffer has more room than the single collider needs, so one reported twice would
        // show up as a count of 2.
        var results = new Collider[4];
        // sphere r 0.5, box half 0.25, capsule lying along X (from -1 to 1) with radius 0.25
        var count = query switch
        {
            "sphere" => PhysicsApi.OverlapSphereNonAlloc(at, 0.5f, results),
            "box" => PhysicsApi.OverlapBoxNonAlloc(at, new Vector3(0.25f), results),
            _ => PhysicsApi.OverlapCapsuleNonAlloc(at - Vector3.UnitX, at + Vector3.UnitX, 0.25f, results),
        };
        Assert.Equal(expected ? 1 : 0, count);
        if (expected) Assert.Same(target, results[0]);
        // The yes-or-no checks must agree with the overlap queries for the same shape and place,
        // so they reuse the expected value of the row.
        if (query == "sphere") Assert.Equal(expected, PhysicsApi.CheckSphere(at, 0.5f));
        if (query == "box") Assert.Equal(expected, PhysicsApi.CheckBox(at, new Vector3(0.25f)));
        if (query == "capsule") Assert.Equal(expected, PhysicsApi.CheckCapsule(at - Vector3.UnitX, at + Vector3.UnitX, 0.25f));
    }

    [Fact]
    public void A_turned_query_box_follows_its_orientation()
    {
        new World().MakeCurrent();
        // The ball covers z 0.8 to 1.0. The box reaches z = 0.25 as it stands and z = 1 once
        // turned, so only the orientation can change the result.
        Sphere(new Vector3(0, 0, 0.9f), 0.1f);
        var results = new Collider[2];
        // 2 long on X: misses a ball at z 0.9 until it is turned 90 degrees about Y.
        Assert.Equal(0, PhysicsApi.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(1f, 0.25f, 0.25f), results, Quaternion.Identity));
        Assert.Equal(1, PhysicsApi.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(1f, 0.25f, 0.25f), results, Euler(0, 90, 0)));
    }

    [Fact]
    public void Layer_masks_select_colliders_and_Ignore_Raycast_is_left_out_by_default()
    {
        new World().MakeCurrent();
        var onDefault = Sphere(new Vector3(0, 0, 2), 0.5f, "default", layer: 0);
        var onEight = Sphere(new Vector3(0, 0, 4), 0.5f, "eight", layer: 8);
        var ignored = Sphere(new Vector3(0, 0, 6), 0.5f, "ignore raycast", layer: 2);
        var results = new Collider[4];

        // A query ball of radius 1 at z = 4 covers z 3 to 5 and touches only the ball on layer 8,
        // whose bit is 1 << 8. The same query with the bit of layer 0 must come back empty.
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(0, 0, 4), 1f, results, 1 << 8));
        Assert.Same(onEight, results[0]);
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(new Vector3(0, 0, 4), 1f, results, 1 << 0));

        // The ball on layer 0 stands nearer, at z = 2, so the mask has to drop it before the
        // nearest hit is picked.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, 1 << 8));
        Assert.Same(onEight, hit.collider);
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, 100f)); // only the Ignore Raycast ball is ahead
        // Naming AllLayers brings layer 2 back in, which the default mask leaves out in the call
        // above.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out hit, 100f, PhysicsApi.AllLayers));
        Assert.Same(ignored, hit.collider);

        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out hit, 100f, 1 << 8));
        Assert.Same(onEight, hit.collider);
        Assert.Same(onDefault, PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ)[0].collider);
    }

    /// <summary>
    /// Collide and Ignore win over the global setting; only UseGlobal reads it, which is why that
    /// case appears with both values.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Collide, true, true)]
    [InlineData(QueryTriggerInteraction.Collide, false, true)]
    [InlineData(QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, false)]
    public void Triggers_are_reported_as_the_query_asks(QueryTriggerInteraction qti, bool globalHitsTriggers, bool expected)
    {
        new World().MakeCurrent();
        PhysicsApi.queriesHitTriggers = globalHitsTriggers;
        // One trigger covering z 2.5 to 3.5 lies within reach of all the queries below, so an
        // empty result can only come from the trigger rule.
        var trigger = Box(new Vector3(0, 0, 3), Vector3.One);
        trigger.isTrigger = true;
        var results = new Collider[2];
        var hits = new RaycastHit[2];

        Assert.Equal(expected, PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, PhysicsApi.AllLayers, qti));
        Assert.Equal(expected ? 1 : 0, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits, 10f, PhysicsApi.AllLayers, qti));
        Assert.Equal(expected ? 1 : 0, PhysicsApi.OverlapSphereNonAlloc(new Vector3(0, 0, 3), 1f, results, PhysicsApi.AllLayers, qti));
        Assert.Equal(expected ? 1 : 0, PhysicsApi.OverlapBoxNonAlloc(new Vector3(0, 0, 3), Vector3.One, results, Quaternion.Identity, PhysicsApi.AllLayers, qti));
        Assert.Equal(expected ? 1 : 0, PhysicsApi.OverlapCapsuleNonAlloc(new Vector3(0, 0, 2), new Vector3(0, 0, 4), 0.5f, results, PhysicsApi.AllLayers, qti));
        Assert.Equal(expected, PhysicsApi.CheckSphere(new Vector3(0, 0, 3), 1f, PhysicsApi.AllLayers, qti));
        Assert.Equal(expected, PhysicsApi.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitZ, out _, 10f, PhysicsApi.AllLayers, qti));
    }

    [Fact]
    public void Overlap_buffers_are_filled_up_to_their_length_and_never_beyond()
    {
        new World().MakeCurrent();
        var all = new List<Collider>();
        // The balls sit 0.1 apart from x = 0 to 0.4, so all five overlap each query below and only
        // the length of the buffer limits the count.
        for (var i = 0; i < 5; i++) all.Add(Sphere(new Vector3(i * 0.1f, 0, 0), 0.5f));
        var small = new Collider[3];
        var sentinel = new Collider[4];
        Assert.Equal(3, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, small));
        Assert.Equal(all.Take(3), small); // registration order
        // A buffer with no room gives 0 although five balls overlap: the count is of colliders
        // written, not of colliders found.
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, Array.Empty<Collider>()));
        Assert.Equal(4, PhysicsApi.OverlapBoxNonAlloc(Vector3.Zero, Vector3.One, sentinel));
        // The allocating form has no buffer to run out of and returns all five.
        Assert.Equal(5, PhysicsApi.OverlapSphere(Vector3.Zero, 1f).Length);
    }

    [Fact]
    public void Ray_buffers_keep_the_nearest_hits_sorted()
    {
        new World().MakeCurrent();
        // Created far to near, so registration order is the opposite of distance order.
        for (var i = 5; i >= 1; i--) Sphere(new Vector3(0, 0, i * 2f), 0.5f, $"ball {i}");
        var hits = new RaycastHit[2];
        // With two slots and the farthest balls registered first, the query has to replace far
        // hits with nearer ones. Stopping when the buffer is full would leave balls 5 and 4.
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal("ball 1", hits[0].collider.name);
        Assert.Equal("ball 2", hits[1].collider.name);
        Assert.Equal(1.5f, hits[0].distance, 4);

        // Ball 3 has its near side at z = 5.5, inside the limit of 7, while ball 4 begins at 7.5
        // and drops out.
        var all = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitZ, 7f);
        Assert.Equal(new[] { "ball 1", "ball 2", "ball 3" }, all.Select(h => h.collider.name));

        var sweeps = new RaycastHit[3];
        Assert.Equal(3, PhysicsApi.SphereCastNonAlloc(Vector3.Zero, 0.25f, Vector3.UnitZ, sweeps));
        Assert.Equal(new[] { "ball 1", "ball 2", "ball 3" }, sweeps.Select(h => h.collider.name));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitZ, out var nearest));
        Assert.Equal("ball 1", nearest.collider.name);
    }

    [Fact]
    public void A_skip_predicate_leaves_colliders_out()
    {
        new World().MakeCurrent();
        var own = Sphere(Vector3.Zero, 0.5f, "own");
        var other = Sphere(new Vector3(0, 0, 3), 0.5f, "other");
        // Returning true leaves the collider out. Without it the overlap ball, which covers z -0.5
        // to 3.5, would also count "own", and the sweep would begin inside it.
        Predicate<Collider> skipOwn = c => c == own;
        var results = new Collider[4];
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(new Vector3(0, 0, 1.5f), 2f, results, PhysicsApi.AllLayers, QueryTriggerInteraction.UseGlobal, skipOwn));
        Assert.Same(other, results[0]);
        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 10f, PhysicsApi.AllLayers, QueryTriggerInteraction.UseGlobal, skipOwn));
        Assert.Same(other, hit.collider);
    }

    [Fact]
    public void Disabled_and_inactive_colliders_are_not_found()
    {
        new World().MakeCurrent();
        var a = Sphere(Vector3.Zero, 0.5f);
        var b = Box(new Vector3(0, 0, 0.2f), Vector3.One);
        // The two ways of switching a collider off are tested together: the component's own flag,
        // and the state of its game object.
        a.enabled = false;
        b.gameObject.SetActive(false);
        Assert.False(PhysicsApi.CheckSphere(Vector3.Zero, 1f));
        // Only the box comes back, as the ball's own flag is still off; Single fails if the query
        // returns anything but one collider.
        b.gameObject.SetActive(true);
        Assert.Same(b, PhysicsApi.OverlapSphere(Vector3.Zero, 1f).Single());
    }

    [Fact]
    public void Without_a_world_on_the_thread_queries_give_the_no_world_error()
    {
        new World().MakeCurrent();
        Sphere(Vector3.Zero, 0.5f);
        var results = new Collider[2];

        var thrown = new[]
        {
            Support.NoWorld.Run(() => PhysicsApi.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _)),
            Support.NoWorld.Run(() => PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, results)),
            Support.NoWorld.Run(() => PhysicsApi.SphereCast(new Vector3(-5, 0, 0), 0.5f, Vector3.UnitX, out _)),
        };

        // IsType wants exactly InvalidOperationException, so a derived type would fail as well as
        // a missing error.
        Assert.All(thrown, e => Assert.Contains("No world is current", Assert.IsType<InvalidOperationException>(e).Message));
        // The same ray succeeds with the world still current here, which ties the errors above to
        // the missing world and not to the scene.
        Assert.True(PhysicsApi.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _));
    }

    [Fact]
    public void Degenerate_input_is_refused_with_one_warning_per_kind_of_call()
    {
        var world = new World().MakeCurrent();
        Sphere(Vector3.Zero, 0.5f);
        var results = new Collider[4];
        var hits = new RaycastHit[4];
        using var log = new LogCapture();
        // Three passes of eleven bad calls cover eight kinds of query. Each call must give false
        // or 0 every time, while its warning is logged only once per kind, even where two
        // different faults hit the same query.
        for (var frame = 0; frame < 3; frame++)
        {
            Assert.False(PhysicsApi.Raycast(new Vector3(-5, 0, 0), Vector3.Zero, out _));
            Assert.False(PhysicsApi.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, out _));
            Assert.Equal(0, PhysicsApi.RaycastNonAlloc(new Vector3(-5, 0, 0), Vector3.UnitX, hits, -1f));
            Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, -1f, results));
            Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1f, null!));
            Assert.Equal(0, PhysicsApi.OverlapBoxNonAlloc(Vector3.Zero, new Vector3(1, -1, 1), results));
            // A default Quaternion has four zero components and so is no rotation; it is refused,
            // not read as Identity.
            Assert.Equal(0, PhysicsApi.OverlapBoxNonAlloc(Vector3.Zero, Vector3.One, results, default));
            Assert.Equal(0, PhysicsApi.OverlapCapsuleNonAlloc(Vector3.Zero, new Vector3(0, float.PositiveInfinity, 0), 0.5f, results));
            Assert.False(PhysicsApi.CapsuleCast(Vector3.Zero, Vector3.UnitY, 0.5f, new Vector3(float.NaN, 0, 0), out _));
            Assert.False(PhysicsApi.SphereCast(new Vector3(-5, 0, 0), float.NaN, Vector3.UnitX, out _));
            Assert.False(PhysicsApi.CheckSphere(Vector3.Zero, float.NegativeInfinity));
        }
        Assert.Equal(0, world.ExceptionCount);
        // The colon belongs to the match: without it "Raycast" would also count the warning of
        // "RaycastNonAlloc".
        string[] kinds = ["Raycast:", "RaycastNonAlloc:", "OverlapSphereNonAlloc:", "OverlapBoxNonAlloc:", "OverlapCapsuleNonAlloc:",
            "CapsuleCast:", "SphereCast:", "CheckSphere:"];
        foreach (var kind in kinds)
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Physics." + kind, StringComparison.Ordinal));
    }
}
