/*
 * Checks the scalar field and the mesh that CustomMetaballRenderer builds from bound balls. Tests
 * create the renderer through MetaballScene.Custom, step the world so that samples and mesh are
 * computed, and then read grid, surfaceVertexCount and the shared mesh. The mesh buffers have a
 * fixed size, and only the first surfaceVertexCount entries belong to the surface. Helpers weld
 * vertices to trace the outline and test whether a point is covered.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Metaballs;
using static Vornkit.Tests.Metaballs.MetaballScene;

namespace Vornkit.Tests.Metaballs;

public class MetaballSurfaceTests
{
    static Mesh MeshOf(MetaballRendererBase renderer) => renderer.GetComponent<MeshFilter>()!.sharedMesh!;

    [Fact]
    public void Without_balls_the_mesh_is_all_degenerate_triangles_at_the_origin()
    {
        var world = new World(1).MakeCurrent();
        var renderer = Custom(world, new Rect(-3, -2, 6, 3), new Vector2(10, 8));
        world.Step(Frame);

        Assert.All(renderer.grid.ToArray(), s => Assert.Equal(0f, s.sample));
        Assert.Equal(0, renderer.surfaceVertexCount);
        var mesh = MeshOf(renderer);
        Assert.Same(renderer.surfaceMesh, mesh);
        Assert.True(mesh.isDynamic);
        Assert.Equal(4 * 10 * 8, mesh.vertexCount);
        // The buffers hold four vertices per sample, 320 here. That is not a multiple of three, so
        // the index count is cut to 318.
        Assert.Equal(4 * 10 * 8 - 2, mesh.triangles.Length); // whole triangles only
        Assert.All(mesh.vertices, v => Assert.Equal(Vector3.Zero, v));
        Assert.All(mesh.triangles, i => Assert.Equal(0, i));
    }

    [Fact]
    public void The_default_grid_has_square_cells_rising_past_the_bounds_top()
    {
        var world = new World(1).MakeCurrent();
        var renderer = Custom(world, new Rect(-3, -2, 6, 3), new Vector2(80, 80));
        // The grid exists straight after creation, so this test needs no step.
        var grid = renderer.grid;

        Assert.Equal(6400, grid.Length);
        // gridSize is half a cell: the cell is 6 / 80 = 0.075 wide, and gridSize is 0.0375.
        Assert.Equal(6f / 80f * 0.5f, renderer.gridSize);
        Assert.Equal((-3f, -2f), (grid[0].x, grid[0].y));
        Assert.Equal(-3f + 79 * (6f / 80f), grid[79].x, 5);
        // Rows use the step taken from the width, not from the height. That keeps the cells
        // square, and 80 rows then climb 5.925 from the bottom at -2.
        Assert.Equal(-2f + 79 * (6f / 80f), grid[79 * 80].y, 5); // 3.925, well above the top at y = 1
        // Neighbours: right, up, up-right; a sample on the last column or row points at itself instead.
        Assert.Equal((1, 80, 81), (grid[0].iB, grid[0].iC, grid[0].iD));
        // Samples are stored row by row, so index 79 ends the first row. Its right and up-right
        // neighbours would fall outside the row and become 79 itself, while the one above is 79 +
        // 80 = 159.
        Assert.Equal((79, 159, 79), (grid[79].iB, grid[79].iC, grid[79].iD));
        // Index 6320 = 79 * 80 starts the last row, so only its right neighbour exists.
        Assert.Equal((6321, 6320, 6320), (grid[6320].iB, grid[6320].iC, grid[6320].iD));
        Assert.Equal((6399, 6399, 6399), (grid[6399].iB, grid[6399].iC, grid[6399].iD));
    }

    [Fact]
    public void Every_sample_holds_the_sum_of_radius_squared_over_squared_distance()
    {
        // 37 columns: not a whole number of vector lanes, so the last columns take the one-by-one path.
        var world = new World(1).MakeCurrent();
        (Vector2 at, float radius)[] balls = [(new Vector2(-1.3f, 0.2f), 0.4f), (new Vector2(0.7f, -0.9f), 0.65f), (new Vector2(1.9f, 1.4f), 0.25f)];
        var renderer = Custom(world, new Rect(-3, -2, 6, 3), new Vector2(37, 23), balls);
        world.Step(Frame);

        var grid = renderer.grid;
        Assert.Equal(37 * 23, grid.Length);
        for (var i = 0; i < grid.Length; i++)
        {
            var expected = 0f;
            foreach (var (at, radius) in balls)
            {
                var dx = grid[i].x - at.X;
                var dy = grid[i].y - at.Y;
                expected += radius * radius / (dx * dx + dy * dy);
            }
            // The comparison is exact, so the vector path must do the same float operations,
            // adding the balls in the same order, as this plain loop. Summing them in another
            // order could round differently and fail.
            Assert.Equal(expected, grid[i].sample);
        }
    }

    [Fact]
    public void A_single_ball_gives_a_core_of_full_cells_inside_one_closed_ring()
    {
        var world = new World(1).MakeCurrent();
        // The samples lie at multiples of 0.05, so this centre falls on none of them and no value
        // becomes infinite.
        var centre = new Vector2(0.01f, 0.02f);
        const float radius = 0.5f;
        var renderer = Custom(world, new Rect(-1, -1, 2, 2), new Vector2(40, 40), (centre, radius));
        world.Step(Frame);
        var grid = renderer.grid;
        const int cols = 40, rows = 40;
        var step = 2f / 40f;

        var cases = new int[grid.Length];
        for (var i = 0; i < grid.Length; i++) cases[i] = CaseOf(grid, i);
        Assert.Contains(15, cases);
        for (var i = 0; i < grid.Length; i++)
        {
            var distance = Vector2.Distance(new Vector2(grid[i].x, grid[i].y), centre);
            // For a single ball the field is r² / d², which is at least 1 just where d is at most
            // r. A full cell therefore has its own sample inside the radius, while a ring cell's
            // sample lies near it, well within two cell widths.
            if (cases[i] == 15) Assert.True(distance < radius, $"full cell {i} at {distance}");
            else if (cases[i] != 0) Assert.InRange(distance, radius - 2 * step, radius + 2 * step);
            if (cases[i] != 15) continue;
            // The core never meets the outside directly: its neighbours are core or ring cells.
            int col = i % cols, row = i / cols;
            // Full cells lie within 0.5 of the centre and so away from the grid's border, which
            // keeps these neighbour indices valid.
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                Assert.NotEqual(0, cases[(row + dr) * cols + col + dc]);
        }
        // Empty bottom and top rows show that the outline is not cut off there.
        Assert.True(OuterRowsEmpty(cases, cols, rows));

        var (loops, boundary) = BoundaryLoops(MeshOf(renderer));
        Assert.Equal(1, loops);
        // The outline lies on the field's crossing of 1 (radius r), shifted half a cell to the lower left.
        var shift = new Vector2(renderer.gridSize, renderer.gridSize);
        Assert.All(boundary, v => Assert.Equal(radius, Vector2.Distance(new Vector2(v.X, v.Y) + shift, centre), 2));
    }

    static bool OuterRowsEmpty(int[] cases, int cols, int rows)
    {
        for (var c = 0; c < cols; c++)
            if (cases[c] != 0 || cases[(rows - 1) * cols + c] != 0) return false;
        return true;
    }

    /// <summary>Welds equal positions, then counts the closed loops the edges used by one triangle only make.</summary>
    static (int loops, List<Vector3> boundaryVertices) BoundaryLoops(Mesh mesh)
    {
        var positions = mesh.vertices;
        var indices = mesh.triangles;
        var welded = new List<Vector3>();
        // Cells write their own vertices, so two cells sharing an edge use different indices for
        // the same points. Without welding, the edges between cells would look like outline. The
        // limit is a squared distance, so points closer than 1e-5 merge.
        int Weld(Vector3 p)
        {
            for (var i = 0; i < welded.Count; i++)
                if (Vector3.DistanceSquared(welded[i], p) < 1e-10f) return i;
            welded.Add(p);
            return welded.Count - 1;
        }

        var edgeUses = new Dictionary<(int, int), int>();
        for (var t = 0; t < indices.Length; t += 3)
        {
            Vector3 a = positions[indices[t]], b = positions[indices[t + 1]], c = positions[indices[t + 2]];
            if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) continue; // degenerate (the unused tail)
            int ia = Weld(a), ib = Weld(b), ic = Weld(c);
            foreach (var (u, v) in new[] { (ia, ib), (ib, ic), (ic, ia) })
            {
                // Ordering the pair makes the key independent of direction, because neighbouring
                // triangles run along a shared edge in opposite ways.
                var key = u < v ? (u, v) : (v, u);
                edgeUses[key] = edgeUses.GetValueOrDefault(key) + 1;
            }
        }
        // One use means an outline edge and two an inner edge. Three or more would mean that
        // triangles overlap or are written twice.
        Assert.All(edgeUses.Values, uses => Assert.InRange(uses, 1, 2));

        var neighbours = new Dictionary<int, List<int>>();
        foreach (var ((u, v), uses) in edgeUses)
        {
            if (uses != 1) continue;
            (neighbours.TryGetValue(u, out var lu) ? lu : neighbours[u] = new List<int>()).Add(v);
            (neighbours.TryGetValue(v, out var lv) ? lv : neighbours[v] = new List<int>()).Add(u);
        }
        // Two outline neighbours at each point mean that the outline has no loose ends and does
        // not touch itself, so each connected group found below is one closed loop.
        Assert.All(neighbours.Values, list => Assert.Equal(2, list.Count));

        var seen = new HashSet<int>();
        var loops = 0;
        foreach (var start in neighbours.Keys)
        {
            // Add returns false for a point already reached by an earlier walk, so a loop is
            // counted once however many of its points come up as a start.
            if (!seen.Add(start)) continue;
            loops++;
            var stack = new Stack<int>([start]);
            while (stack.Count > 0)
                foreach (var next in neighbours[stack.Pop()])
                    if (seen.Add(next)) stack.Push(next);
        }
        return (loops, neighbours.Keys.Select(i => welded[i]).ToList());
    }

    [Fact]
    public void Every_triangle_faces_the_camera_side()
    {
        // Front faces wind clockwise seen from -z: (b - a) x (c - a) points to -z.
        var world = new World(1).MakeCurrent();
        var renderer = Custom(world, new Rect(-1, -1, 2, 2), new Vector2(30, 30),
            (new Vector2(-0.3f, 0.1f), 0.35f), (new Vector2(0.25f, -0.2f), 0.3f), (new Vector2(0.5f, 0.55f), 0.2f));
        world.Step(Frame);
        var mesh = MeshOf(renderer);
        var v = mesh.vertices;
        var t = mesh.triangles;
        var facing = 0;
        // The loop stops at surfaceVertexCount, since the entries after it are filler and not part
        // of the surface.
        for (var i = 0; i < renderer.surfaceVertexCount; i += 3)
        {
            var z = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Z;
            // Zero is accepted because a triangle can collapse when an edge point falls on a
            // corner. The count of triangles that truly face the camera keeps the test from
            // passing on collapsed ones alone.
            Assert.True(z <= 0f, $"triangle {i / 3} faces away ({z})");
            if (z < 0f) facing++;
        }
        Assert.True(facing > 100);
    }

    [Fact]
    public void A_value_of_exactly_one_counts_as_inside()
    {
        // Unit cells; the ball sits on sample (2, 2), so its four neighbours read exactly 1 and the centre infinity.
        var world = new World(1).MakeCurrent();
        // The inside samples are (2, 2) and the four beside it, at 1² / 1² = 1; the diagonal ones
        // read 1 / 2 and stay outside. The four cells around the centre hold three inside samples
        // each, and each arm adds two cells that hold only that arm.
        var renderer = Custom(world, new Rect(0, 0, 5, 5), new Vector2(5, 5), (new Vector2(2, 2), 1f));
        world.Step(Frame);
        var grid = renderer.grid;
        Assert.Equal(1f, grid[2 * 5 + 1].sample);
        Assert.True(float.IsPositiveInfinity(grid[2 * 5 + 2].sample));

        // The plus of five inside samples touches 12 cells: four of three triangles and eight of one.
        Assert.Equal(4 * 9 + 8 * 3, renderer.surfaceVertexCount);
        // Edge points are placed from the two sample values, and one of them is infinite here.
        // That must not put NaN or infinity into the vertices.
        Assert.All(MeshOf(renderer).vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y), $"{v}"));
    }

    [Fact]
    public void Diagonal_balls_make_a_saddle_whose_centre_stays_empty()
    {
        var world = new World(1).MakeCurrent();
        // Samples (2, 1) and (1, 2) lie at distance 1 from both balls and read 0.25 + 0.25 = 0.5,
        // so they stay outside. Only the two diagonal corners of the cell are inside, which is
        // case 5. Each ball's sample touches four cells and they share this one, hence seven.
        var renderer = Custom(world, new Rect(0, 0, 5, 5), new Vector2(5, 5),
            (new Vector2(1, 1), 0.5f), (new Vector2(2, 2), 0.5f));
        world.Step(Frame);
        Assert.Equal(5, CaseOf(renderer.grid, 1 * 5 + 1));

        // Seven cells touch an inside sample: six single triangles and the saddle's two.
        Assert.Equal(6 * 3 + 6, renderer.surfaceVertexCount);
        var mesh = MeshOf(renderer);
        // The saddle cell is framed on sample (1, 1): its centre is uncovered, its inside corners are not.
        Assert.False(Covered(mesh, new Vector2(1f, 1f)));
        Assert.True(Covered(mesh, new Vector2(0.6f, 0.6f)));
        Assert.True(Covered(mesh, new Vector2(1.4f, 1.4f)));
    }

    /// <summary>
    /// Looks for a triangle on whose inner side, or border, the point lies: the three side values
    /// must not have mixed signs, whatever the winding.
    /// </summary>
    static bool Covered(Mesh mesh, Vector2 p)
    {
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector2 a = new(v[t[i]].X, v[t[i]].Y), b = new(v[t[i + 1]].X, v[t[i + 1]].Y), c = new(v[t[i + 2]].X, v[t[i + 2]].Y);
            float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
            var hasNeg = d1 < 0 || d2 < 0 || d3 < 0;
            var hasPos = d1 > 0 || d2 > 0 || d3 > 0;
            // The filler triangles have all three corners at the origin and give zero for each
            // side value. The last condition rejects them; without it they would seem to cover any
            // point.
            if (!(hasNeg && hasPos) && (d1 != 0 || d2 != 0 || d3 != 0)) return true;
        }
        return false;
    }

    /// <summary>
    /// Twice the signed area of p, a and b: its sign tells on which side of the line through a and
    /// b the point lies, and zero means on the line.
    /// </summary>
    static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);

    [Fact]
    public void A_surface_larger_than_the_buffers_keeps_what_fits_and_warns_once()
    {
        using var log = new LogCapture();
        var world = new World(1).MakeCurrent();
        // With radius 10 the field is 100 / d², and no sample is even a full unit away from the
        // ball, so all 100 cells are full and would need 600 vertices.
        var renderer = Custom(world, new Rect(0, 0, 1, 1), new Vector2(10, 10), (new Vector2(0.55f, 0.55f), 10f));
        world.Step(Frame);
        // The second step overflows again, so the single warning found below shows that it is not
        // repeated each frame.
        world.Step(Frame);

        // Every cell is full (six vertices) but the buffers hold four per sample, 399 as whole triangles: 66 cells fit.
        Assert.Equal(396, renderer.surfaceVertexCount);
        var mesh = MeshOf(renderer);
        Assert.Equal(400, mesh.vertexCount);
        Assert.Equal(399, mesh.triangles.Length);
        // Vertex 396 is the first after the last cell that fits. It must stay zero, as a cell is
        // written whole or not at all.
        Assert.Equal(Vector3.Zero, mesh.vertices[396]);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("the surface needs more than the 399 vertices"));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Balls_follow_their_objects_and_lost_objects_drop_out_of_the_field()
    {
        using var log = new LogCapture();
        var world = new World(1).MakeCurrent();
        var renderer = Custom(world, new Rect(0, 0, 4, 4), new Vector2(40, 40),
            (new Vector2(1.01f, 1.01f), 0.3f), (new Vector2(3.01f, 3.01f), 0.3f));
        world.Step(Frame);
        var moving = renderer._metaballs[0].transform!;
        // Samples are 4 / 40 = 0.1 apart from the origin, so At(1, 1) reads row 10, column 10,
        // index 410. Rounding keeps a quotient such as 9.99 from dropping to the sample before.
        float At(float x, float y) => renderer.grid[(int)MathF.Round(y / 0.1f) * 40 + (int)MathF.Round(x / 0.1f)].sample;
        Assert.True(At(1, 1) > 1f);

        // The ball leaves (1, 1), where it then adds only about 0.09 / 1.02, and must show up at
        // (2, 1) after one step.
        moving.position = new Vector3(2.01f, 1.01f, 5f); // z plays no part
        world.Step(Frame);
        Assert.True(At(1, 1) < 1f);
        Assert.True(At(2, 1) > 1f);

        Object.Destroy(renderer._metaballs[1].transform!.gameObject);
        world.Step(Frame);
        world.Step(Frame);
        // With its ball gone, (3, 3) gets only the other ball's share, 0.09 divided by a squared
        // distance of almost 5, or about 0.02. The lost ball drops out without disturbing the one
        // that is left.
        Assert.True(At(3, 3) < 0.1f);
        Assert.True(At(2, 1) > 1f);
        Assert.Single(log.Entries, e => e.Message.Contains("a ball has no transform"));
        Assert.Equal(0, world.ExceptionCount);
    }

    /// <summary>
    /// The cases are no columns, a negative row count, a count that is not a number, bounds without
    /// width, and 4096 * 4096, nearly 17 million samples. NaN needs care because ordinary
    /// comparisons with it are false, so a plain "less than one" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 80f, 6f)]
    [InlineData(80f, -1f, 6f)]
    [InlineData(float.NaN, 80f, 6f)]
    [InlineData(80f, 80f, 0f)]
    [InlineData(4096f, 4096f, 6f)]
    public void An_unusable_grid_is_refused_and_draws_nothing(float columns, float rows, float width)
    {
        using var log = new LogCapture();
        var world = new World(1).MakeCurrent();
        var renderer = Custom(world, new Rect(-3, -2, width, 3), new Vector2(columns, rows), (Vector2.Zero, 1f));
        world.Step(Frame);
        // A refused grid is empty, not null, so stepping goes on without an exception. A ball is
        // present, so the empty mesh comes from the refusal and not from an empty field.
        Assert.Equal(0, renderer.grid.Length);
        Assert.Equal(0, MeshOf(renderer).vertexCount);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("is not a usable grid"));
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var world = new World(3).MakeCurrent();
        var balls = Enumerable.Range(0, 6).Select(i => (new Vector2(-2f + i * 0.8f, -1f + 0.3f * i), 0.4f)).ToArray();
        var renderer = Custom(world, new Rect(-3, -2, 6, 3), new Vector2(80, 80), balls);
        // The transforms are collected before measuring, because the query itself allocates.
        var movers = renderer._metaballs.Select(b => b.transform!).ToArray();
        for (var i = 0; i < 10; i++) world.Step(Frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 200; frame++)
        {
            // Moving the balls in each measured frame changes the field, so the zero covers
            // rebuilding the surface and not just a picture standing still.
            foreach (var t in movers) t.position += new Vector3(0.002f, 0.001f, 0f);
            world.Step(Frame);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(renderer.surfaceVertexCount > 0);
        Assert.Equal(0, allocated);
    }
}
