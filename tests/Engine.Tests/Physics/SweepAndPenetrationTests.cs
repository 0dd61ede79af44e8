/*
 * Checks sphere and capsule sweeps, the penetration solver and the colliders' own helpers against
 * distances worked out by hand. Each test makes a new World current before it builds colliders,
 * then calls the static physics API or the collider itself. Sweep distances measure how far the
 * moving shape travels, not how far away the surface is, so the radii are part of the expected
 * numbers. The last tests cover refused poses and refused property values.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class SweepAndPenetrationTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_sphere_cast_stops_where_the_ball_first_touches(string kind)
    {
        new World().MakeCurrent();
        var target = Unit(kind, Vector3.Zero);
        // All three targets have their side at x = -0.5, so a ball of radius 0.5 stops with its
        // centre at x = -1, after 4. The hit point lies on the target's surface, not at the ball's
        // centre.
        Assert.True(PhysicsApi.SphereCast(new Vector3(-5, 0, 0), 0.5f, Vector3.UnitX, out var hit, 10f));
        Assert.Same(target, hit.collider);
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
        Assert.Equal(-0.5f, hit.point.X, 3);
        // The limit applies to the same travel: 3.9 ends just short of the touch at 4.
        Assert.False(PhysicsApi.SphereCast(new Vector3(-5, 0, 0), 0.5f, Vector3.UnitX, out _, 3.9f));
        Assert.False(PhysicsApi.SphereCast(new Vector3(-5, 0, 0), 0.5f, -Vector3.UnitX, out _, 10f));

        // An upright capsule (core from y -0.5 to 0.5) meets each kind at the same distance.
        Vector3 p0 = new(-5, -0.5f, 0), p1 = new(-5, 0.5f, 0);
        Assert.True(PhysicsApi.CapsuleCast(p0, p1, 0.5f, Vector3.UnitX, out hit, 10f));
        Assert.Same(target, hit.collider);
        Assert.Equal(4f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
        var hits = new RaycastHit[2];
        Assert.Equal(1, PhysicsApi.CapsuleCastNonAlloc(p0, p1, 0.5f, Vector3.UnitX, hits, 10f));
        Assert.Equal(4f, hits[0].distance, 3);
        // Shifted 1.1 sideways, the capsule passes outside the combined radii of 0.5 + 0.5.
        Assert.False(PhysicsApi.CapsuleCast(p0 + Vector3.UnitZ * 1.1f, p1 + Vector3.UnitZ * 1.1f, 0.5f, Vector3.UnitX, out _, 10f));
    }

    [Fact]
    public void A_capsule_cast_lands_on_the_floor_with_an_upward_normal()
    {
        new World().MakeCurrent();
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        // The lower core end at y = 1.5 less the radius puts the capsule's lowest point at y = 1,
        // and the floor's top is at y = 0, so it falls by 1.
        Assert.True(PhysicsApi.CapsuleCast(new Vector3(0, 1.5f, 0), new Vector3(0, 2.5f, 0), 0.5f, -Vector3.UnitY, out var hit, 5f));
        Assert.Equal(1f, hit.distance, 3);
        Assert.Equal(Vector3.UnitY, hit.normal);
        Assert.Equal(0f, hit.point.Y, 3);
    }

    [Fact]
    public void A_capsule_cast_meets_a_turned_box_at_its_edge_and_slides_past_a_near_miss()
    {
        new World().MakeCurrent();
        // Turned 45 degrees about Y: its vertical edge points at -X, 0.707 from the centre.
        Box(Vector3.Zero, Vector3.One, Euler(0, 45, 0));
        Assert.True(PhysicsApi.CapsuleCast(new Vector3(-5, -0.25f, 0), new Vector3(-5, 0.25f, 0), 0.5f, Vector3.UnitX, out var hit, 10f));
        Assert.Equal(5f - MathF.Sqrt(0.5f) - 0.5f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);

        // A ball passing 1.01 from the centre of a ball of radius 0.5 (0.5 + 0.5 < 1.01) misses; at 0.9 it touches
        // where dx^2 + 0.81 = 1.
        Object.DestroyImmediate(hit.collider.gameObject);
        // The ball takes the place of the turned box, which had to be destroyed first because both
        // stand at the origin.
        Sphere(Vector3.Zero, 0.5f);
        Assert.False(PhysicsApi.SphereCast(new Vector3(-5, 1.01f, 0), 0.5f, Vector3.UnitX, out _, 10f));
        Assert.True(PhysicsApi.SphereCast(new Vector3(-5, 0.9f, 0), 0.5f, Vector3.UnitX, out hit, 10f));
        Assert.Equal(5f - MathF.Sqrt(1f - 0.81f), hit.distance, 3);
        // At the touch the centres are 1 apart, with 0.9 of that on Y and the square root of 0.19,
        // about 0.436, on X, so the normal leans mostly upward.
        Assert.Equal(Vector3.Normalize(new Vector3(-MathF.Sqrt(0.19f), 0.9f, 0)).Y, hit.normal.Y, 3);
    }

    [Fact]
    public void A_cast_that_starts_inside_blocks_only_when_it_moves_further_in()
    {
        new World().MakeCurrent();
        var wall = Box(Vector3.Zero, Vector3.One); // face at x = -0.5
        var start = new Vector3(-0.8f, 0, 0);      // ball of 0.5 sinks 0.2 into it
        Assert.True(PhysicsApi.SphereCast(start, 0.5f, Vector3.UnitX, out var hit, 1f));
        Assert.Same(wall, hit.collider);
        // An overlap at the start is reported as a hit at distance 0, with the normal pointing
        // back out of the face. Moves along or away from that face must stay free, or a body
        // slightly sunk into a wall could not leave it.
        Assert.Equal(0f, hit.distance);
        Assert.Equal(-1f, hit.normal.X, 4);
        Assert.False(PhysicsApi.SphereCast(start, 0.5f, -Vector3.UnitX, out _, 1f));
        Assert.False(PhysicsApi.SphereCast(start, 0.5f, Vector3.UnitY, out _, 1f)); // sliding along the face is not blocked
    }

    [Fact]
    public void Compute_penetration_gives_the_shortest_way_out()
    {
        new World().MakeCurrent();
        var floor = Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "floor");
        // The capsule, ball and crate are parked far from the floor on purpose: the solver must
        // use the poses passed to it and not the transforms, or nothing below would overlap.
        var capsule = Capsule(new Vector3(0, 50, 0), 0.5f, 2f);
        var ball = Sphere(new Vector3(50, 50, 0), 0.5f);
        var crate = Box(new Vector3(-50, 50, 0), Vector3.One);
        var id = Quaternion.Identity;

        // The capsule's bottom 0.1 below the floor's top.
        Assert.True(PhysicsApi.ComputePenetration(capsule, new Vector3(0, 0.9f, 0), id, floor, floor.transform.position, id, out var dir, out var dist));
        Assert.Equal(Vector3.UnitY, dir);
        Assert.Equal(0.1f, dist, 4);

        // Deep: the capsule's core is inside the floor; the shortest way out is still up, by 1.2.
        Assert.True(PhysicsApi.ComputePenetration(capsule, new Vector3(0, -0.2f, 0), id, floor, floor.transform.position, id, out dir, out dist));
        Assert.Equal(1f, dir.Y, 4);
        Assert.Equal(1.2f, dist, 4);

        // Ball in ball, from the side; the floor pushes a box out of it the other way round.
        Assert.True(PhysicsApi.ComputePenetration(ball, new Vector3(0.8f, 0, 0), id, ball, Vector3.Zero, id, out dir, out dist));
        // The direction is the way the first collider has to move. The centres are 0.8 apart and
        // the radii add up to 1, which leaves 0.2 to resolve; one collider can serve as both
        // shapes since the poses differ.
        Assert.Equal(Vector3.UnitX, dir);
        Assert.Equal(0.2f, dist, 4);
        // The crate's bottom is at y = -0.25 and the floor's top at 0. With the floor passed
        // first, the answer is to move the floor down by 0.25, not the crate up.
        Assert.True(PhysicsApi.ComputePenetration(floor, new Vector3(0, -0.5f, 0), id, crate, new Vector3(0, 0.25f, 0), id, out dir, out dist));
        Assert.Equal(-1f, dir.Y, 4);
        Assert.Equal(0.25f, dist, 4);

        // Apart: nothing to resolve.
        Assert.False(PhysicsApi.ComputePenetration(capsule, new Vector3(0, 1.01f, 0), id, floor, floor.transform.position, id, out _, out _));
    }

    [Fact]
    public void Compute_penetration_refuses_missing_colliders_and_broken_poses()
    {
        new World().MakeCurrent();
        var ball = Sphere(Vector3.Zero, 0.5f);
        // A null collider, a NaN position and a zero quaternion each give false instead of an
        // exception.
        Assert.False(PhysicsApi.ComputePenetration(ball, Vector3.Zero, Quaternion.Identity, null!, Vector3.Zero, Quaternion.Identity, out _, out _));
        Assert.False(PhysicsApi.ComputePenetration(ball, new Vector3(float.NaN, 0, 0), Quaternion.Identity, ball, Vector3.Zero, Quaternion.Identity, out _, out _));
        Assert.False(PhysicsApi.ComputePenetration(ball, Vector3.Zero, default, ball, Vector3.Zero, Quaternion.Identity, out _, out _));
    }

    [Fact]
    public void Collider_helpers_follow_the_shape()
    {
        new World().MakeCurrent();
        var box = Box(new Vector3(2, 0, 0), Vector3.One, Euler(0, 45, 0));
        var b = box.bounds;
        Assert.Equal(2f, b.center.X, 4);
        // Bounds stay aligned to the world axes, so a unit box turned 45 degrees about Y is as
        // wide as its diagonal, about 1.414, while its height stays 1.
        Assert.Equal(2f * MathF.Sqrt(0.5f), b.size.X, 4);
        Assert.Equal(1f, b.size.Y, 4);
        // The subtraction yields the box's centre, and a point inside the shape comes back
        // unchanged.
        Assert.Equal(new Vector3(2, 0, 0), box.ClosestPoint(new Vector3(2, 0, 0.1f) - new Vector3(0, 0, 0.1f)));
        var outside = box.ClosestPoint(new Vector3(2, 5, 0));
        Assert.Equal(0.5f, outside.Y, 4);
        Assert.True(box.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(4.5f, hit.distance, 4);

        var capsule = Capsule(Vector3.Zero, 0.5f, 2f);
        // The centre offset moves the shape without its transform: the capsule now covers y 0 to
        // 2, and its side at y = 1 is the nearest to a point at x = 3.
        capsule.center = new Vector3(0, 1, 0);
        Assert.Equal(2f, capsule.bounds.max.Y, 4);
        Assert.Equal(new Vector3(0.5f, 1f, 0), capsule.ClosestPoint(new Vector3(3, 1, 0)));
    }

    [Fact]
    public void Negative_sizes_on_colliders_are_refused_and_the_old_value_kept()
    {
        new World().MakeCurrent();
        using var log = new LogCapture();
        var ball = Sphere(Vector3.Zero, 0.5f);
        ball.radius = -1f;
        var box = Box(Vector3.Zero, Vector3.One);
        box.size = new Vector3(1, float.NaN, 1);
        var capsule = Capsule(Vector3.Zero, 0.5f, 2f);
        // The directions used are 0 for X and 1 for Y; 3 is refused, so the capsule stays on Y.
        capsule.direction = 3;
        Assert.Equal(0.5f, ball.radius);
        Assert.Equal(Vector3.One, box.size);
        Assert.Equal(1, capsule.direction);
        Assert.True(log.Contains(LogLevel.Warning, "radius -1"));
    }
}
