using System.Numerics;
using Engine.Navigation;
using static Engine.Tests.Navigation.NavFixture;

namespace Engine.Tests.Navigation;

/// <summary>Line casts answered from the open squares round their start against casts that walk every cell.</summary>
public class NavRaycastShortcutTests
{
    /// <summary>Casts with the shortcuts and with the plain cell walk, asserts the same answer and hit, and returns whether it was blocked.</summary>
    static bool SameAnswerAsTheCellWalk(NavMesh mesh, Vector3 from, Vector3 to)
    {
        mesh.crowdShortcuts = true;
        var blocked = mesh.Raycast(from, to, out var hit, NavMesh.AllAreas);
        mesh.crowdShortcuts = false;
        var blockedWalked = mesh.Raycast(from, to, out var hitWalked, NavMesh.AllAreas);
        Assert.Equal(blockedWalked, blocked);
        Assert.Equal(hitWalked.position, hit.position);
        Assert.Equal(hitWalked.normal, hit.normal);
        Assert.Equal(hitWalked.distance, hit.distance);
        return blocked;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Casts_match_the_cell_walk_on_random_arenas(int seed)
    {
        var world = new World().MakeCurrent();
        Floor(size: 30);
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (var i = 0; i < 10; i++) Box(R(-12, 12), R(-12, 12), new Vector3(R(0.5f, 5), 2, R(0.5f, 5)), R(0, 90));
        var mesh = world.GetSystem<NavMesh>();
        world.Step(Dt);

        var goals = new[] { At(R(-12, 12), R(-12, 12)), At(R(-12, 12), R(-12, 12)), At(R(-12, 12), R(-12, 12)) };
        var clear = 0;
        for (var k = 0; k < 3000; k++)
        {
            // Short and long lines, some ending off the floor, some starting on the floor's edge, and lines
            // from anywhere into one of a few goal points (answered from the goal's end when it is in the open).
            var from = At(R(-16, 16), R(-16, 16));
            var reach = k % 3 == 0 ? 2f : 20f;
            var to = k % 4 == 3 ? goals[k / 4 % goals.Length] : from + new Vector3(R(-reach, reach), 0, R(-reach, reach));
            if (!SameAnswerAsTheCellWalk(mesh, from, to)) clear++;
        }
        // Both answers occur often enough for the comparison to mean something.
        Assert.InRange(clear, 300, 2700);
    }

    [Theory]
    [InlineData(4, 0.25f)]
    [InlineData(5, 0.25f)]
    [InlineData(6, 0.5f)]
    public void Long_casts_over_open_ground_match_the_cell_walk(int seed, float cellSize)
    {
        // A wide arena with a few boxes: long lines cross many open squares before they meet a box or end.
        var world = new World().MakeCurrent();
        Floor(size: 120);
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (var i = 0; i < 14; i++) Box(R(-50, 50), R(-50, 50), new Vector3(R(0.5f, 6), 2, R(0.5f, 6)), R(0, 90));
        var mesh = world.GetSystem<NavMesh>();
        mesh.cellSize = cellSize;
        world.Step(Dt);

        var clear = 0;
        for (var k = 0; k < 3000; k++)
        {
            var from = At(R(-62, 62), R(-62, 62));
            var to = k % 5 == 0 ? from + new Vector3(R(-6, 6), 0, R(-6, 6)) : At(R(-62, 62), R(-62, 62));
            if (k % 7 == 0) to = new Vector3(from.X + R(-90, 90), Top, from.Z); // along a row of cells
            if (!SameAnswerAsTheCellWalk(mesh, from, to)) clear++;
        }
        Assert.InRange(clear, 300, 2700);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void A_line_seen_blocked_by_a_look_along_it_is_blocked_by_the_cell_walk(int seed)
    {
        // The look is internal to the grid; it is reached here as the crowd reaches it.
        var world = new World().MakeCurrent();
        Floor(size: 120);
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var centres = new List<Vector2>();
        for (var i = 0; i < 30; i++)
        {
            var centre = new Vector2(R(-50, 50), R(-50, 50));
            centres.Add(centre);
            Box(centre.X, centre.Y, new Vector3(R(0.5f, 6), 2, R(0.5f, 6)), R(0, 90));
        }
        var mesh = world.GetSystem<NavMesh>();
        world.Step(Dt);
        var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var grid = typeof(NavMesh).GetMethod("CurrentGrid", flags)!.Invoke(mesh, null)!;
        var blockedAt = grid.GetType().GetMethod("BlockedAt")!;
        var vector = typeof(Vector2);
        var walk = grid.GetType().GetMethod("Raycast", new[] { vector, vector, vector.MakeByRefType(), vector.MakeByRefType() })!;
        grid.GetType().GetField("useOpenSquares")!.SetValue(grid, false);

        var seen = 0;
        for (var k = 0; k < 20000; k++)
        {
            var from = new Vector2(R(-62, 62), R(-62, 62));
            var to = new Vector2(R(-62, 62), R(-62, 62));
            var t = R(-0.1f, 1.1f);
            if (k % 2 == 0)
            {
                // A look near a box's middle, from anywhere, on lines that end short of it, past it or far past it.
                var centre = centres[k / 2 % centres.Count] + new Vector2(R(-0.5f, 0.5f), R(-0.5f, 0.5f));
                var beyond = R(0.5f, 3f);
                to = from + (centre - from) * beyond;
                t = 1f / beyond;
            }
            if (!(bool)blockedAt.Invoke(grid, new object[] { from, to, t })!) continue;
            seen++;
            var args = new object[] { from, to, Vector2.Zero, Vector2.Zero };
            Assert.True((bool)walk.Invoke(grid, args)!, $"{from} to {to}: blocked at {t} by the look, clear by the walk");
        }
        Assert.True(seen > 500, $"only {seen} lines seen blocked");
    }
}
