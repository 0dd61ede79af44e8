using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshLodTests
{
    static Mesh Sphere(int rings, int segments, Vector3 offset = default)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        PrimitiveMeshes.AddSphere(v, n, t, offset, new Vector3(1f), rings, segments);
        var mesh = new Mesh();
        mesh.SetVertices(v);
        mesh.SetNormals(n);
        mesh.SetTriangles(t, 0);
        return mesh;
    }

    [Fact]
    public void The_same_shape_lies_nowhere_apart_from_itself()
    {
        Assert.Equal(0f, MeshLod.Deviation(Sphere(8, 12), Sphere(8, 12)), 5);
    }

    [Theory]
    [InlineData(6, 8)]
    [InlineData(4, 6)]
    public void A_coarser_sphere_lies_as_far_off_as_its_flat_facets_sag(int rings, int segments)
    {
        var deviation = MeshLod.Deviation(Sphere(16, 24), Sphere(rings, segments));
        // A chord of a polygon of n sides sags r (1 - cos(pi / n)) below the circle; the finer mesh's vertices
        // cannot lie farther from the coarse facets than the coarse facets' own sag (plus that of the fine ones).
        var sag = 1f - MathF.Cos(MathF.PI / Math.Min(segments, 2 * rings));
        Assert.InRange(deviation, sag * 0.3f, sag * 1.6f);
    }

    [Fact]
    public void A_shifted_copy_lies_at_least_its_shift_away_and_attaching_records_it()
    {
        var fine = Sphere(8, 12);
        var coarse = Sphere(8, 12, new Vector3(0.25f, 0, 0));
        var lod = MeshLod.Attach(fine, coarse);
        Assert.Same(lod, fine.lod);
        Assert.Same(coarse, lod.coarse);
        Assert.InRange(lod.deviation, 0.2f, 0.3f);
        // Ten pixels a unit: 0.25 covers 2.5 pixels.
        Assert.True(lod.Invisible(10f, 3f));
        Assert.False(lod.Invisible(10f, 2f));
        Assert.Throws<ArgumentException>(() => MeshLod.Attach(fine, fine));
    }
}
