/*
 * Checks how floors and obstacles become walkable cells and when that baking happens. Tests build
 * geometry in a new world, take its NavMesh and probe it with OnMesh or SamplePosition, or count
 * cells and bakes. Changed geometry only marks the mesh stale and the next query bakes it, so the
 * order of changes and queries in a test decides bakeCount. Loading a scene differs: its bake is
 * done when the load returns.
 */
using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

public class NavMeshBakeTests
{
    public static TheoryData<string> Shapes => new() { "box", "turned box", "cylinder" };

    /// <summary>
    /// Scans a grid of points and compares the mesh with the distance to the shape from plain
    /// geometry. Walkable points must keep the radius; points clear by more than the radius and 1.5
    /// cells must be walkable. Between the two either answer passes, since whole cells cannot
    /// follow an outline exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Walkable_points_keep_the_agent_radius_from_obstacles_and_edges_and_clear_points_are_walkable(string shape)
    {
        var world = new World().MakeCurrent();
        Floor();
        Func<Vector3, float> distanceToObstacle;
        switch (shape)
        {
            case "box":
                Box(1f, -2f, new Vector3(3, 1, 2));
                distanceToObstacle = p => DistanceToRect(p, 1f, -2f, 1.5f, 1f);
                break;
            case "turned box":
                Box(0, 0, new Vector3(4, 1, 1), yaw: 30);
                distanceToObstacle = p =>
                {
                    // Into the box's frame: undo the 30 degree turn about +Y.
                    var q = Engine.Mathematics.QuaternionMath.Euler(0, -30, 0);
                    // In the box's own frame the turned box is a plain rectangle, reaching 2 by
                    // 0.5 from its centre; the height is dropped first.
                    var local = Vector3.Transform(p with { Y = 0 }, q);
                    return DistanceToRect(local, 0, 0, 2f, 0.5f);
                };
                break;
            default:
                var cyl = Box(2f, 3f, new Vector3(1, 1, 1));
                cyl.shape = NavObstacleShape.Cylinder;
                cyl.radius = 1.2f; // scaled by 1
                distanceToObstacle = p => MathF.Max(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(2f, 3f)) - 1.2f, 0);
                break;
        }
        var mesh = world.GetSystem<NavMesh>();
        mesh.Bake();
        var r = mesh.agentRadius;
        var clearBeyond = r + mesh.cellSize * 1.5f;

        for (var x = -10.5f; x <= 10.5f; x += 0.1f)
            for (var z = -10.5f; z <= 10.5f; z += 0.1f)
            {
                var p = At(x, z);
                var walkable = OnMesh(mesh, p);
                // Negative outside the floor: x = 10.3 gives -0.3, so a walkable point out there
                // fails. The scan runs half a unit past the edge to cover this.
                var edge = 10f - MathF.Max(MathF.Abs(x), MathF.Abs(z));
                var obstacle = distanceToObstacle(p);
                if (walkable)
                {
                    Assert.True(obstacle >= r - 1e-4f, $"{p} is walkable at {obstacle} from the {shape}");
                    Assert.True(edge >= r - 1e-4f, $"{p} is walkable at {edge} from the edge");
                }
                else if (obstacle > clearBeyond && edge > clearBeyond)
                {
                    Assert.Fail($"{p} is clear of everything but not walkable");
                }
            }
    }

    [Fact]
    public void A_plain_floor_loses_exactly_the_radius_along_its_edges()
    {
        var world = new World().MakeCurrent();
        Floor(size: 20);
        var mesh = world.GetSystem<NavMesh>();
        // 20 / 0.25 = 80 cells a side, 2 cells (0.5) eroded at each edge.
        Assert.Equal(76 * 76, mesh.walkableCellCount);
        // A new radius shows in the next count without a call to Bake.
        mesh.agentRadius = 0;
        Assert.Equal(80 * 80, mesh.walkableCellCount);
    }

    [Theory]
    [InlineData(2.5f, 1f, true)]    // floats above an agent's head
    [InlineData(-3f, 1f, true)]     // buried below the floor
    [InlineData(0f, 0.3f, false)]   // a low kerb on the floor still blocks
    [InlineData(1.5f, 1f, false)]   // hangs down into head height
    public void Only_obstacles_within_the_agent_height_cut(float bottomAboveFloor, float height, bool stillWalkable)
    {
        var world = new World().MakeCurrent();
        Floor();
        var box = Box(0, 0, new Vector3(2, height, 2));
        // Places the box by its underside: 1.5 with a height of 1 fills 11.5 to 12.5. The cases
        // put the limit for blocking between 1.5 and 2.5 above the floor.
        box.transform.position = new Vector3(0, Top + bottomAboveFloor + height / 2, 0);
        var mesh = world.GetSystem<NavMesh>();
        Assert.Equal(stillWalkable, OnMesh(mesh, At(0, 0)));
    }

    [Fact]
    public void Enabling_and_disabling_geometry_rebakes_before_the_next_use()
    {
        var world = new World().MakeCurrent();
        Floor();
        var mesh = world.GetSystem<NavMesh>();
        mesh.Bake();
        var bakes = mesh.bakeCount;
        Assert.True(OnMesh(mesh, At(0, 0)));

        var box = Box(0, 0, new Vector3(2, 1, 2));
        // Adding the box bakes nothing by itself; the OnMesh below does, once.
        Assert.True(mesh.isStale);
        Assert.False(OnMesh(mesh, At(0, 0)));
        Assert.Equal(bakes + 1, mesh.bakeCount);

        box.gameObject.SetActive(false);
        Assert.True(OnMesh(mesh, At(0, 0)));
        box.enabled = true; // already enabled: nothing changes
        // This holds only because the query above already baked the mesh after the box was
        // switched off.
        Assert.False(mesh.isStale);

        box.gameObject.SetActive(true);
        // Switched on and destroyed with no query between; after the step the mesh must be without
        // the box.
        Object.Destroy(box.gameObject);
        world.Step(Dt);
        Assert.True(OnMesh(mesh, At(0, 0)));
    }

    [Fact]
    public void Loading_a_scene_bakes_its_geometry_once()
    {
        var world = new World().MakeCurrent();
        var mesh = world.GetSystem<NavMesh>();
        world.RegisterScene(0, "arena", _ =>
        {
            Floor();
            Box(0, 0, new Vector3(2, 1, 2));
        });
        world.LoadSceneNow(0);
        // Two pieces of geometry, one bake, done before any query. Loading the scene again adds
        // just one more.
        Assert.Equal(1, mesh.bakeCount);
        Assert.False(mesh.isStale);
        Assert.False(OnMesh(mesh, At(0, 0)));

        world.LoadSceneNow(0);
        Assert.Equal(2, mesh.bakeCount);
        Assert.False(mesh.isStale);
    }

    [Fact]
    public void Agents_of_a_first_scene_find_the_mesh_before_the_mesh_exists()
    {
        var world = new World().MakeCurrent();
        NavMeshAgent? agent = null;
        world.RegisterScene(0, "arena", _ =>
        {
            agent = Agent(3, 3);   // built before the floor, in the same scene
            Floor();
        });
        world.LoadSceneNow(0);
        Assert.True(agent!.isOnNavMesh);
        Assert.Equal(1, world.GetSystem<NavMesh>().bakeCount);
    }

    [Fact]
    public void Touching_surfaces_join_without_a_seam_and_the_higher_one_gives_the_height()
    {
        var world = new World().MakeCurrent();
        // The two floors cover x from -10 to 0 and from 0 to 10; the platform lies over 3 to 7 of
        // the second, one unit higher.
        Floor(size: 10, x: -5);
        Floor(size: 10, x: 5);
        var platform = Floor(size: 4, top: 11, x: 5);
        var mesh = world.GetSystem<NavMesh>();

        Assert.True(OnMesh(mesh, At(0, 0)));       // the seam at x = 0
        Assert.True(mesh.SamplePosition(At(5, 0), out var hit, 2, NavMesh.AllAreas));
        Assert.Equal(11f, hit.position.Y, 3);
        Assert.True(mesh.SamplePosition(At(-5, 0), out hit, 2, NavMesh.AllAreas));
        Assert.Equal(10f, hit.position.Y, 3);
        Assert.NotNull(platform);
    }
}
