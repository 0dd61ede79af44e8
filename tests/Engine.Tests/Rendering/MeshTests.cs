/*
 * Checks how a mesh stores its data and how a skinned renderer bends it with blend shapes. Quad
 * supplies a four-vertex mesh with two shapes, and the tests either push it through
 * SkinnedMeshRenderer and read the baked vertices, or edit the mesh directly and watch its
 * version, bounds and normals. Refused edits are read off a LogCapture, which is opened before the
 * edit so that it catches the logged error. The last test measures allocation on a mesh that has
 * already been filled once.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    // A quad in the x-y plane; shape "up" lifts every vertex by 1 in y, "wide" pushes x outwards by 2.
    static Mesh Quad()
    {
        var mesh = new Mesh { name = "quad" };
        // The order matters: the tests use vertex 0 at (-1, -1) and vertex 2 at (1, 1) as opposite
        // corners, and the winding of the triangles decides which way the normals face.
        mesh.SetVertices(new[] { new Vector3(-1, -1, 0), new Vector3(-1, 1, 0), new Vector3(1, 1, 0), new Vector3(1, -1, 0) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        mesh.RecalculateNormals();
        var up = Enumerable.Repeat(new Vector3(0, 1, 0), 4).ToArray();
        mesh.AddBlendShapeFrame("up", 100f, up, null);
        // The sign of x makes the push point outwards on both sides: the vertices at x = -1 move
        // by -2 and those at x = 1 move by +2.
        var wide = mesh.vertices.Select(v => new Vector3(MathF.Sign(v.X) * 2f, 0, 0)).ToArray();
        mesh.AddBlendShapeFrame("wide", 100f, wide, null);
        return mesh;
    }

    /// <summary>
    /// Expected values are for vertex 0, which starts at (-1, -1). With up = 50 and wide = 100 it
    /// moves by half of (0, 1) and the whole of (-2, 0), ending at (-3, -0.5). The rows with both
    /// weights set prove that shapes add up rather than replace one another.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, -1f)]
    [InlineData(50f, 0f, -1f, -0.5f)]
    [InlineData(100f, 0f, -1f, 0f)]
    [InlineData(0f, 50f, -2f, -1f)]
    [InlineData(50f, 100f, -3f, -0.5f)]
    [InlineData(100f, 100f, -3f, 0f)]
    public void Blend_shape_weights_move_vertices_by_their_share_of_each_shape(float up, float wide, float expectedX, float expectedY)
    {
        new World().MakeCurrent();
        var go = new GameObject("body");
        var skin = go.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = Quad();
        skin.SetBlendShapeWeight(0, up);
        skin.SetBlendShapeWeight(1, wide);

        var baked = skin.BakedMesh!.GetVertexSpan();
        Assert.Equal(expectedX, baked[0].X, 5);
        Assert.Equal(expectedY, baked[0].Y, 5);
        // The opposite corner moves the other way in x and the same way in y.
        Assert.Equal(-expectedX, baked[2].X, 5);
        // Vertex 2 starts 2 above vertex 0 and "up" lifts both equally, so the gap stays at 2
        // whatever the weights are.
        Assert.Equal(expectedY + 2f, baked[2].Y, 5);
    }

    [Fact]
    public void Weights_between_frames_interpolate_and_are_held_to_the_last_frame()
    {
        new World().MakeCurrent();
        var mesh = new Mesh();
        mesh.SetVertices(new[] { Vector3.Zero });
        // Both frames carry the same name, so they become two stages of one shape at index 0,
        // added in rising order of weight.
        mesh.AddBlendShapeFrame("s", 50f, new[] { new Vector3(1, 0, 0) }, null);
        mesh.AddBlendShapeFrame("s", 100f, new[] { new Vector3(1, 4, 0) }, null);
        var skin = new GameObject("s").AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        var baked = new Mesh();

        // Sets the weight and bakes again into the same target mesh, so the calls below also show
        // that nothing of an earlier bake is left in the result.
        Vector3 At(float w)
        {
            skin.SetBlendShapeWeight(0, w);
            skin.BakeMesh(baked);
            return baked.GetVertexSpan()[0];
        }

        // Below the first frame the blend runs from no offset: 25 is half of 50, giving half of
        // (1, 0, 0). Between frames it runs from one to the next: 75 lies midway from (1, 0, 0) to
        // (1, 4, 0), giving (1, 2, 0).
        Assert.Equal(new Vector3(0.5f, 0, 0), At(25f));
        Assert.Equal(new Vector3(1, 0, 0), At(50f));
        Assert.Equal(new Vector3(1, 2, 0), At(75f));
        // Weights beyond either end are clamped, not extrapolated: 150 gives the frame at 100, and
        // -20 gives no offset.
        Assert.Equal(new Vector3(1, 4, 0), At(150f));
        Assert.Equal(Vector3.Zero, At(-20f));
    }

    [Fact]
    public void Blend_shape_lookup_by_name_and_index()
    {
        var mesh = Quad();
        Assert.Equal(2, mesh.blendShapeCount);
        Assert.Equal("wide", mesh.GetBlendShapeName(1));
        Assert.Equal(1, mesh.GetBlendShapeIndex("wide"));
        Assert.Equal(-1, mesh.GetBlendShapeIndex("missing"));
    }

    [Fact]
    public void Blend_shape_frames_of_the_wrong_length_or_order_are_refused()
    {
        using var cap = new LogCapture();
        var mesh = Quad();
        mesh.AddBlendShapeFrame("short", 100f, new Vector3[3], null);
        mesh.AddBlendShapeFrame("up", 80f, new Vector3[4], null); // below the existing frame at 100
        // A refused frame must not leave an empty shape behind, so "short" adds nothing to the
        // count, and "up" keeps its single frame.
        Assert.Equal(2, mesh.blendShapeCount);
        Assert.Equal(1, mesh.GetBlendShapeFrameCount(0));
        Assert.True(cap.Contains(LogLevel.Error, "blend shape 'short' needs 4 offsets"));
    }

    [Fact]
    public void Every_change_grows_the_version()
    {
        var mesh = Quad();
        // Clear comes last because the entries before it depend on the four vertices: the colours,
        // UVs and offsets are sized for them.
        var changes = new Action[]
        {
            () => mesh.SetVertices(mesh.vertices),
            () => mesh.SetColors(new Color[4]),
            () => mesh.SetUVs(0, new Vector2[4]),
            () => mesh.SetTriangles(new[] { 0, 1, 2 }, 0),
            () => mesh.RecalculateNormals(),
            () => mesh.RecalculateBounds(),
            () => mesh.AddBlendShapeFrame("more", 100f, new Vector3[4], null),
            () => mesh.Clear(),
        };
        foreach (var change in changes)
        {
            var before = mesh.version;
            change();
            Assert.True(mesh.version > before);
        }
        // Reading must leave the version alone, or whatever compares versions to detect a change
        // would redo its work after a mere read.
        var still = mesh.version;
        _ = mesh.vertices;
        _ = mesh.GetVertexSpan();
        Assert.Equal(still, mesh.version);
    }

    [Fact]
    public void Bad_triangles_and_attribute_lengths_are_refused_and_the_mesh_keeps_its_data()
    {
        using var cap = new LogCapture();
        var mesh = Quad();
        // Taken after Quad has finished its own edits, so an equal version at the end means that
        // none of the four calls below counted as a change.
        var version = mesh.version;
        mesh.SetTriangles(new[] { 0, 1, 7 }, 0);
        // Two indices do not make a whole triangle.
        mesh.SetTriangles(new[] { 0, 1 }, 0);
        mesh.SetColors(new Color[3]);
        mesh.SetVertices(new Vector3[2]); // the triangles use index 3
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, mesh.triangles);
        Assert.Equal(4, mesh.vertexCount);
        Assert.Empty(mesh.colors);
        Assert.Equal(version, mesh.version);
        Assert.True(cap.Contains(LogLevel.Error, "triangle index 7 is outside the 4 vertices"));
    }

    [Fact]
    public void Normals_point_towards_the_side_the_triangle_winds_clockwise_from()
    {
        // Seen from -Z (the default camera's side), 0 -> 1 -> 2 goes clockwise: the face looks at -Z.
        var mesh = Quad();
        foreach (var n in mesh.normals) Assert.Equal(new Vector3(0, 0, -1), n);
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var mesh = new Mesh();
        // The extremes are spread over both vertices, so the minimum (-1, 0, -2) equals neither of
        // them and has to be found axis by axis.
        mesh.SetVertices(new[] { new Vector3(-1, 0, 2), new Vector3(3, 5, -2) });
        Assert.Equal(new Vector3(-1, 0, -2), mesh.bounds.min);
        Assert.Equal(new Vector3(3, 5, 2), mesh.bounds.max);
    }

    [Fact]
    public void Refilling_a_sized_mesh_from_lists_allocates_nothing()
    {
        var mesh = new Mesh();
        mesh.MarkDynamic();
        var vertices = new List<Vector3>(300);
        var indices = new List<int>(300);
        for (var i = 0; i < 300; i++) { vertices.Add(new Vector3(i, 0, 0)); indices.Add(i); }
        // This first fill happens before the measurement, so the mesh already has room for 300
        // vertices and indices when counting starts.
        mesh.SetVertices(vertices);
        mesh.SetTriangles(indices, 0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 200; frame++)
        {
            vertices[frame % 300] = new Vector3(frame, 1, 0);
            // Clear has to keep the storage it empties; releasing it would make the refill
            // allocate in each of the 200 rounds.
            mesh.Clear();
            mesh.SetVertices(vertices);
            mesh.SetTriangles(indices, 0);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(mesh.isDynamic);
    }
}
