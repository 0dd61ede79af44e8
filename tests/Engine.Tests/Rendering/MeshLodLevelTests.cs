/*
 * Checks MeshLod, which hangs a chain of coarser meshes on a fine one and picks which to draw from
 * the size on screen. Chain builds spheres of falling detail and attaches them, and the tests then
 * compare the measured deviations, the chosen level and the mesh behind it. Level 0 means the fine
 * mesh and level k means levels[k - 1]. The last test covers the chains that Attach refuses.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshLodLevelTests
{
    /// <summary>
    /// Centre and size are fixed, so two spheres differ only in rings and segments, and a deviation
    /// between them comes from the tessellation alone.
    /// </summary>
    static Mesh Sphere(int rings, int segments)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        PrimitiveMeshes.AddSphere(v, n, t, Vector3.Zero, new Vector3(1f), rings, segments);
        var mesh = new Mesh();
        mesh.SetVertices(v);
        mesh.SetNormals(n);
        mesh.SetTriangles(t, 0);
        return mesh;
    }

    static (Mesh Fine, MeshLod Lod) Chain()
    {
        var fine = Sphere(16, 24);
        var lod = MeshLod.Attach(fine, Sphere(12, 18), Sphere(8, 12), Sphere(4, 6));
        return (fine, lod);
    }

    [Fact]
    public void Every_level_is_measured_against_the_fine_mesh_not_the_level_before()
    {
        var (fine, lod) = Chain();
        Assert.Same(lod, fine.lod);
        Assert.Same(fine, lod.fine);
        Assert.Equal(3, lod.levels.Count);
        // Measures each level again directly against the fine mesh; deviations taken from the
        // level before would come out different.
        for (var i = 0; i < lod.levels.Count; i++)
            Assert.Equal(MeshLod.Deviation(fine, lod.levels[i].mesh), lod.levels[i].deviation, 5);
        // Coarser levels lie farther off, and the chain's first level is what coarse and deviation name.
        Assert.True(lod.levels[0].deviation < lod.levels[1].deviation && lod.levels[1].deviation < lod.levels[2].deviation);
        Assert.Same(lod.levels[0].mesh, lod.coarse);
        Assert.Equal(lod.levels[0].deviation, lod.deviation);
    }

    [Theory]
    [InlineData(3)] // far: even the coarsest lies within the bar
    [InlineData(2)] // the coarsest would show, the next one not
    [InlineData(1)]
    [InlineData(0)] // near: only the fine mesh will do
    public void The_coarsest_level_within_the_bar_is_chosen(int expected)
    {
        var (fine, lod) = Chain();
        const float bar = 2f;
        // Level k may be drawn up to bar / deviation pixels a unit; pick a size between two such limits.
        var limit = lod.levels.Select(l => bar / l.deviation).ToArray();
        // A deviation of 0.1 with a bar of 2 gives a limit of 20 pixels a unit. Coarser levels
        // deviate more, so limits fall along the chain, and a size between limit[2] and limit[1]
        // rules out level 3 but allows level 2.
        var pixelsPerUnit = expected switch
        {
            3 => limit[2] * 0.9f,
            2 => (limit[2] + limit[1]) / 2f,
            1 => (limit[1] + limit[0]) / 2f,
            _ => limit[0] * 1.1f,
        };
        var level = lod.ChooseLevel(pixelsPerUnit, bar);
        Assert.Equal(expected, level);
        Assert.Same(expected == 0 ? fine : lod.levels[expected - 1].mesh, lod.MeshOf(level));
    }

    [Theory]
    [InlineData(float.NaN, 2f)]
    [InlineData(-1f, 2f)]
    [InlineData(float.PositiveInfinity, 2f)]
    [InlineData(10f, float.NaN)]
    [InlineData(10f, -1f)]
    public void Degenerate_sizes_draw_the_fine_mesh(float pixelsPerUnit, float bar)
    {
        // Sizes or bars that are negative, infinite or not a number fall back to level 0, the
        // choice that cannot show an error.
        Assert.Equal(0, Chain().Lod.ChooseLevel(pixelsPerUnit, bar));
    }

    [Fact]
    public void Nothing_on_screen_takes_the_coarsest_and_a_level_past_the_last_is_the_coarsest()
    {
        var (_, lod) = Chain();
        // At zero pixels a unit any deviation covers zero pixels, which is within the bar even for
        // the coarsest level.
        Assert.Equal(3, lod.ChooseLevel(0f, 2f));
        Assert.Same(lod.levels[2].mesh, lod.MeshOf(7));
    }

    [Fact]
    public void Attaching_refuses_a_chain_that_is_no_chain()
    {
        var fine = Sphere(8, 12);
        var coarse = Sphere(4, 6);
        // Refused in turn: no levels, a null level, the fine mesh as its own level, and the same
        // mesh twice.
        Assert.Throws<ArgumentException>(() => MeshLod.Attach(fine));
        Assert.Throws<ArgumentNullException>(() => MeshLod.Attach(fine, coarse, null!));
        Assert.Throws<ArgumentException>(() => MeshLod.Attach(fine, coarse, fine));
        Assert.Throws<ArgumentException>(() => MeshLod.Attach(fine, coarse, coarse));
        // One more than the limit, each a separate mesh, so the check for repeats cannot be what
        // throws.
        var many = Enumerable.Range(0, MeshLod.MaxLevels + 1).Select(_ => Sphere(2, 3)).ToArray();
        Assert.Throws<ArgumentException>(() => MeshLod.Attach(fine, many));
        Assert.Null(fine.lod); // a refused chain leaves the mesh as it was
    }
}
