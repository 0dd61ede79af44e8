/*
 * Tests when SkinnedMeshRenderer rebuilds its baked mesh and what the result holds. Body builds a
 * renderer whose five shapes have known offsets, so a weight translates directly into an expected
 * height. Reading BakedMesh is what brings the bake up to date, so the tests change a weight or
 * the source, read the property, and compare versions. The source mesh must stay as it was, since
 * the weights are applied to a separate mesh.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    /// <summary>
    /// Vertices lie along x at height 0. Shape s lifts them by s + 1 at full weight and tilts the
    /// normals slightly towards +z, so heights alone tell which shape was applied.
    /// </summary>
    static SkinnedMeshRenderer Body(int vertices = 64)
    {
        var mesh = new Mesh { name = "body" };
        mesh.SetVertices(Enumerable.Range(0, vertices).Select(i => new Vector3(i, 0, 0)).ToArray());
        // Rounds down to whole triangles: 64 vertices give 63 indices.
        mesh.SetTriangles(Enumerable.Range(0, vertices / 3 * 3).ToArray(), 0);
        mesh.RecalculateNormals();
        for (var s = 0; s < 5; s++)
            mesh.AddBlendShapeFrame("shape" + s, 100f, Enumerable.Repeat(new Vector3(0, s + 1, 0), vertices).ToArray(),
                Enumerable.Repeat(new Vector3(0, 0, 0.1f), vertices).ToArray());
        var skin = new GameObject("player").AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        return skin;
    }

    [Fact]
    public void The_baked_mesh_is_rebaked_only_when_a_weight_or_the_source_changes()
    {
        new World().MakeCurrent();
        var skin = Body();
        var baked = skin.BakedMesh!;
        var version = baked.version;

        Assert.Equal(version, skin.BakedMesh!.version);         // nothing changed
        // Setting a weight to the value it already has must not cost a bake.
        skin.SetBlendShapeWeight(2, 0f);                        // same value as before
        Assert.Equal(version, skin.BakedMesh!.version);

        skin.SetBlendShapeWeight(2, 40f);
        Assert.True(skin.BakedMesh!.version > version);
        // The bake refills the same Mesh object, so references taken earlier stay valid and show
        // the new shape.
        Assert.Same(baked, skin.BakedMesh);
        Assert.Equal(40f, skin.GetBlendShapeWeight(2));
        // Shape 2 lifts by 3, and 40 percent of that is 1.2.
        Assert.Equal(1.2f, skin.BakedMesh!.GetVertexSpan()[5].Y, 5);
        version = skin.BakedMesh!.version;

        // Only the source changes here. The weight of 40 stays in force, so the new height is 10 +
        // 1.2 = 11.2.
        skin.sharedMesh!.SetVertices(Enumerable.Range(0, 64).Select(i => new Vector3(i, 10, 0)).ToArray());
        Assert.True(skin.BakedMesh!.version > version);
        Assert.Equal(11.2f, skin.BakedMesh!.GetVertexSpan()[5].Y, 5);
    }

    [Fact]
    public void The_source_mesh_is_never_changed_by_baking()
    {
        new World().MakeCurrent();
        var skin = Body();
        var sourceVersion = skin.sharedMesh!.version;
        skin.SetBlendShapeWeight(0, 100f);
        // The read forces the bake; without it the version check below would pass without testing
        // anything.
        _ = skin.BakedMesh;
        Assert.Equal(sourceVersion, skin.sharedMesh.version);
        Assert.Equal(0f, skin.sharedMesh.GetVertexSpan()[3].Y);
        Assert.Equal(1f, skin.BakedMesh!.GetVertexSpan()[3].Y);
        // Normals bent by the shape come out unit length.
        Assert.Equal(1f, skin.BakedMesh!.GetNormalSpan()[3].Length(), 4);
    }

    [Fact]
    public void A_weight_for_a_missing_shape_is_ignored_with_one_warning()
    {
        new World().MakeCurrent();
        using var cap = new LogCapture();
        var skin = Body();
        skin.SetBlendShapeWeight(9, 50f);
        skin.SetBlendShapeWeight(9, 60f);
        // The body has shapes 0 to 4. Index 9 reads as 0 even after being set, and the second
        // attempt adds no further warning.
        Assert.Equal(0f, skin.GetBlendShapeWeight(9));
        Assert.Single(cap.Entries, e => e.Message.Contains("blend shape 9 does not exist"));
    }

    [Fact]
    public void A_renderer_without_a_mesh_draws_nothing_and_does_not_fail()
    {
        var world = new World().MakeCurrent();
        var skin = new GameObject("empty").AddComponent<SkinnedMeshRenderer>();
        var renderer = new GameObject("bare").AddComponent<MeshRenderer>();
        Assert.Null(skin.BakedMesh);
        Assert.Null(renderer.drawnMesh);
        Assert.Equal(Vector3.Zero, renderer.bounds.size);
        world.Step(0.02f);
        // Checks the world's own count of exceptions, in addition to Step returning normally.
        Assert.Equal(0, world.ExceptionCount);
    }

    [Fact]
    public void Easing_weights_every_frame_allocates_nothing_in_the_steady_state()
    {
        var world = new World().MakeCurrent();
        var skin = Body(600);
        // From one frame to the next each weight moves by 7 modulo 100, so it always differs and
        // the bake really runs. The values stay within 0 to 99.
        void Frame(int f)
        {
            for (var s = 0; s < 5; s++) skin.SetBlendShapeWeight(s, (f * 7 + s * 13) % 100);
            _ = skin.BakedMesh;
            world.Step(1f / 60f);
        }
        // Ten unmeasured frames let buffers reach their final size, so the 300 that follow show
        // the steady state only.
        for (var f = 0; f < 10; f++) Frame(f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 10; f < 310; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
