/*
 * Asks a baked NavMesh for nearest points, rays and paths and compares the answers with distances
 * worked out by hand. Most tests start from WalledArena, where the wall with the agent radius
 * added blocks about x from -1 to 1 and z from -4.5 to 4.5. SamplePosition and CalculatePath
 * return true when they find something, but Raycast returns true when the way is blocked. Bad
 * input and an empty world therefore give false from the first two and true from Raycast.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    // A 20 x 20 floor with a wall across the middle: x in [-0.5, 0.5], z in [-4, 4].
    static NavMesh WalledArena(out World world)
    {
        world = new World().MakeCurrent();
        Floor();
        Box(0, 0, new Vector3(1, 2, 8));
        var mesh = world.GetSystem<NavMesh>();
        mesh.Bake();
        return mesh;
    }

    static float DistanceToWall(Vector3 p) => DistanceToRect(p, 0, 0, 0.5f, 4f);

    /// <summary>
    /// The last three values tell where the hit should lie and how far off. At x = 0 both sides of
    /// the wall are equally near, so X is compared without its sign.
    /// </summary>
    [Theory]
    [InlineData(3f, 10f, 2f, 0.5f, true, 3f, 2f, 0f)]        // on the mesh: straight below or above
    [InlineData(3f, 12f, 2f, 3f, true, 3f, 2f, 2f)]          // two above: distance 2
    [InlineData(3f, 12f, 2f, 1.5f, false, 0f, 0f, 0f)]       // farther than allowed
    [InlineData(12f, 10f, 2f, 5f, true, 9.5f, 2f, 2.5f)]     // off the floor: to the eroded edge
    [InlineData(0f, 10f, 0f, 5f, true, -1.25f, 0f, 1.25f)]   // inside the wall: out to the nearer side
    public void SamplePosition_finds_the_nearest_walkable_point(float x, float y, float z, float maxDistance,
        bool found, float hx, float hz, float distance)
    {
        var mesh = WalledArena(out _);
        var ok = mesh.SamplePosition(new Vector3(x, y, z), out var hit, maxDistance, NavMesh.AllAreas);
        Assert.Equal(found, ok);
        Assert.Equal(found, hit.hit);
        if (!found) return;
        Assert.Equal(Top, hit.position.Y, 3);
        Assert.Equal(hz, hit.position.Z, 2);
        // Off-mesh points land on the first walkable cell; allow its width in the direction snapped.
        Assert.InRange(MathF.Abs(hit.position.X), MathF.Abs(hx) - 0.01f, MathF.Abs(hx) + 0.26f);
        Assert.InRange(hit.distance, distance - 0.01f, distance + 0.26f);
        Assert.True(DistanceToWall(hit.position) >= mesh.agentRadius);
    }

    [Fact]
    public void SamplePosition_with_no_walkable_area_in_the_mask_finds_nothing()
    {
        var mesh = WalledArena(out _);
        // The point is on the mesh and the reach is 10, so only the empty mask can cause the miss.
        Assert.False(mesh.SamplePosition(At(3, 3), out _, 10, 0));
        Assert.True(mesh.SamplePosition(At(3, 3), out _, 10, NavMesh.WalkableArea));
    }

    [Fact]
    public void Degenerate_query_input_is_refused_with_one_message()
    {
        var mesh = WalledArena(out _);
        using var log = new LogCapture();
        // Six refused calls, NaN and a negative distance in turn, may leave one SamplePosition
        // message in all.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(mesh.SamplePosition(new Vector3(float.NaN, 0, 0), out var hit, 1, NavMesh.AllAreas));
            Assert.False(hit.hit);
            Assert.False(mesh.SamplePosition(At(3, 3), out _, -1, NavMesh.AllAreas));
        }
        Assert.True(mesh.Raycast(At(-5, 0), new Vector3(float.PositiveInfinity, 0, 0), out _, NavMesh.AllAreas));
        Assert.False(mesh.CalculatePath(At(-5, 0), new Vector3(0, float.NaN, 0), new NavMeshPath()));
        Assert.Single(log.Entries, e => e.Message.StartsWith("NavMesh.SamplePosition", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Message.StartsWith("NavMesh.Raycast", StringComparison.Ordinal));
        Assert.Single(log.Entries, e => e.Message.StartsWith("NavMesh.CalculatePath", StringComparison.Ordinal));
    }

    [Fact]
    public void Raycast_passes_open_ground_and_stops_at_the_inflated_wall()
    {
        var mesh = WalledArena(out _);
        // At z = 6 the line passes beyond the wall's end at 4 plus the radius. With nothing in the
        // way, the position reported is the line's end.
        Assert.False(mesh.Raycast(At(-5, 6), At(5, 6), out var clear, NavMesh.AllAreas));
        Assert.False(clear.hit);
        Assert.Equal(5f, clear.position.X, 3);

        Assert.True(mesh.Raycast(At(-5, 1), At(5, 1), out var hit, NavMesh.AllAreas));
        Assert.True(hit.hit);
        // The wall's face is at x = -0.5; the walkable area ends a radius (and under a cell) before it.
        Assert.InRange(hit.position.X, -0.5f - mesh.agentRadius - mesh.cellSize - 0.01f, -0.5f - mesh.agentRadius);
        Assert.Equal(1f, hit.position.Z, 3);
        Assert.Equal(new Vector3(-1, 0, 0), hit.normal);
        // The ray starts at x = -5 and runs along X, so a hit at -1.2 would be 3.8 away.
        Assert.Equal(hit.position.X + 5f, hit.distance, 3);
    }

    [Fact]
    public void A_path_around_the_wall_is_short_stays_clear_and_keeps_only_the_bends()
    {
        var mesh = WalledArena(out _);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(At(-5, 0), At(5, 0), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        var corners = path.corners;
        Assert.Equal(-5f, corners[0].X, 3);
        Assert.Equal(5f, corners[^1].X, 3);
        Assert.InRange(corners.Length, 3, 6);

        // Around the wall inflated by the radius: via (-1, 4.5) and (1, 4.5), about 14.04 long.
        Assert.InRange(path.length, 14.0f, 14.04f * 1.06f);
        // Corners alone could be clear while a segment cuts the wall, so each segment is checked
        // in steps of a hundredth. The path is under 14.9 long, so the points lie less than 0.15
        // apart, finer than a cell.
        for (var i = 1; i < corners.Length; i++)
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                Assert.True(DistanceToWall(p) >= mesh.agentRadius - 1e-3f, $"segment {i} passes {p}");
                Assert.True(OnMesh(mesh, p), $"segment {i} leaves the mesh at {p}");
            }
    }

    [Fact]
    public void A_path_in_the_open_is_one_straight_segment()
    {
        var mesh = WalledArena(out _);
        var path = new NavMeshPath();
        // Both ends lie at z below -4.5, beyond the wall and its margin, so nothing calls for a
        // bend.
        Assert.True(mesh.CalculatePath(At(-5, -7), At(6, -5.5f), path));
        Assert.Equal(2, path.cornerCount);
        var buffer = new Vector3[1];
        // A buffer shorter than the path takes the first corners, and the return value counts what
        // was written, not cornerCount.
        Assert.Equal(1, path.GetCornersNonAlloc(buffer));
        Assert.Equal(At(-5, -7), buffer[0]);
    }

    [Fact]
    public void A_walled_in_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var world = new World().MakeCurrent();
        Floor();
        // A closed pen around (5, 5): four walls, inner space 3 x 3.
        Box(5, 3, new Vector3(5, 1, 1));
        Box(5, 7, new Vector3(5, 1, 1));
        Box(3, 5, new Vector3(1, 1, 5));
        Box(7, 5, new Vector3(1, 1, 5));
        var mesh = world.GetSystem<NavMesh>();
        var path = new NavMeshPath();
        // A partial path still returns true, so the status has to be read to tell whether the
        // target was reached.
        Assert.True(mesh.CalculatePath(At(-5, -5), At(5, 5), path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        var end = path.corners[^1];
        // Outside the pen (its inside is walkable but cut off), just clear of one of its walls.
        Assert.InRange(MathF.Max(MathF.Abs(end.X - 5), MathF.Abs(end.Z - 5)), 2.5f + 0.5f + 0.1f, 4.6f);
        // Seen backward from the end, the last segment must be open, so the path stops on ground
        // joined to the route.
        Assert.False(mesh.Raycast(end, path.corners[^2], out _, NavMesh.AllAreas));
    }

    [Fact]
    public void Queries_on_an_empty_world_find_nothing()
    {
        var world = new World().MakeCurrent();
        var mesh = world.GetSystem<NavMesh>();
        // With no geometry the mesh has no cells, and queries still answer instead of throwing.
        Assert.Equal(0, mesh.walkableCellCount);
        Assert.False(mesh.SamplePosition(At(0, 0), out _, 100, NavMesh.AllAreas));
        Assert.False(mesh.CalculatePath(At(0, 0), At(1, 1), new NavMeshPath()));
        Assert.True(mesh.Raycast(At(0, 0), At(1, 1), out _, NavMesh.AllAreas));
    }
}
