/*
 * Checks the burger models that BurgerVisual builds in code, in a simple and a boss form. One test
 * looks at the bare mesh; the others build the model onto a GameObject and check the returned
 * parts: size, renderers, material and goo bones. Those tests make a World current first, because
 * the objects are created without being handed one.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Quillmere.Content;

namespace Game.Tests.Visuals;

public class BurgerVisualTests
{
    [Theory]
    [InlineData(false, 700)]
    [InlineData(true, 1000)]
    public void A_burger_mesh_is_closed_outward_facing_stands_on_its_origin_and_keeps_to_its_triangle_budget(bool boss, int budget)
    {
        var mesh = BurgerVisual.BodyMesh(boss);
        // Signed volume is positive only when the triangles mostly wind outward, so an inside-out
        // mesh fails here. The share below then limits single flipped faces to under 2 percent.
        Assert.True(MeshChecks.SignedVolume(mesh) > 0.2f);
        Assert.True(MeshChecks.OutwardShare(mesh) > 0.98f);
        Assert.Equal(0f, mesh.bounds.min.Y, 3);
        // Three indices make a triangle, so 2100 indices just meet the simple burger's budget of
        // 700.
        Assert.True(mesh.GetTriangleSpan().Length / 3 <= budget, $"{mesh.GetTriangleSpan().Length / 3} triangles");
        Assert.Equal(mesh.vertexCount, mesh.GetColorSpan().Length);
    }

    [Fact]
    public void The_boss_is_larger_than_the_simple_burger_and_both_report_their_size()
    {
        var world = new World().MakeCurrent();
        var simple = new GameObject("simple");
        var boss = new GameObject("boss");
        var s = BurgerVisual.Build(simple, boss: false);
        var b = BurgerVisual.Build(boss, boss: true);
        _ = world;

        // The bounds are in world space; they can be compared with the height because the object
        // stands at the origin.
        Assert.Equal(s.Height, s.Body.bounds.max.Y, 2);
        Assert.Equal(b.Height, b.Body.bounds.max.Y, 2);
        Assert.InRange(s.Height, 0.8f, 1.2f);
        Assert.True(b.Height > 1.5f * s.Height, $"{b.Height} vs {s.Height}");
        Assert.True(b.Radius > 1.5f * s.Radius, $"{b.Radius} vs {s.Radius}");
        foreach (var parts in new[] { s, b })
        {
            // Extents are half sizes measured from the centre, so the larger horizontal one
            // compares directly with the radius.
            var e = parts.Body.bounds.extents;
            Assert.True(MathF.Max(e.X, e.Z) <= parts.Radius + 1e-3f, $"reach {MathF.Max(e.X, e.Z)} over {parts.Radius}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_body_is_the_first_mesh_renderer_and_every_renderer_shares_the_burger_material(bool boss)
    {
        new World().MakeCurrent();
        var template = GameObject.CreateTemplate("burger");
        var parts = BurgerVisual.Build(template, boss);
        var copy = Engine.Object.Instantiate(template);

        // A lookup of the first MeshRenderer must find the body and not a boss drip, so the order
        // of the children matters. The next check shows that the order survives instantiation.
        Assert.Same(parts.Body, template.GetComponentInChildren<MeshRenderer>(true));
        Assert.Equal(copy.GetComponentInChildren<MeshRenderer>()!.gameObject.name, parts.Body.gameObject.name);
        Assert.All(parts.Renderers, r => Assert.Same(VisualMaterials.Burger, r.sharedMaterial));
        Assert.Same(VisualMaterials.Burger, parts.SharedMaterial);
        Assert.True(parts.Body.blobShadow);
        // The boss has its body and four more renderers; the simple burger has the body alone.
        Assert.Equal(boss ? 5 : 1, parts.Renderers.Count);

        // A flash tints the copy's renderer alone, keeping the shared material (and the copy's batching).
        var body = copy.GetComponentInChildren<MeshRenderer>()!;
        body.tint = new Engine.Mathematics.Color(0.8f, 0f, 0f, 1f);
        Assert.Same(VisualMaterials.Burger, body.sharedMaterial);
        // The tint must not reach the template, or later copies would start out coloured.
        Assert.Equal(Engine.Mathematics.Color.white, parts.Body.tint);
    }

    [Fact]
    public void The_boss_has_four_goo_bones_at_rest_under_their_anchors_beside_the_stack()
    {
        new World().MakeCurrent();
        var boss = new GameObject("boss");
        var parts = BurgerVisual.Build(boss, boss: true);
        Assert.Equal(4, parts.GooBones.Count);
        foreach (var bone in parts.GooBones)
        {
            Assert.Equal(Vector3.Zero, bone.localPosition); // a goo component drives local y to 0
            // The bone hangs under an anchor that carries the offset; directly under the boss, a
            // local position of zero would put it at the boss's origin.
            Assert.NotSame(boss.transform, bone.parent);
            // Horizontal distance from the boss's upright axis, which runs through the world
            // origin here. More than 0.8 of the radius keeps a drip out at the rim, where the
            // stack does not hide it.
            var reach = new Vector2(bone.position.X, bone.position.Z).Length();
            Assert.True(reach > parts.Radius * 0.8f, $"drip at {reach}");
            Assert.True(bone.position.Y > 0.3f && bone.position.Y < parts.Height * 0.7f);
        }
        Assert.Empty(BurgerVisual.Build(new GameObject("simple"), boss: false).GooBones);
    }
}
