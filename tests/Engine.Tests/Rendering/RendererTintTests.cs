/*
 * Checks that a renderer's tint belongs to that renderer alone, whether it is set directly,
 * animated or copied with its object. The tween test drives time by hand through World.Step and
 * compares the tint with the linear blend at known moments. The shared material is examined
 * afterwards, because writing to it would recolour the other renderer as well.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Tests.Rendering;

public class RendererTintTests
{
    [Fact]
    public void A_tint_tween_leaves_the_shared_material_shared_and_untouched()
    {
        var world = new World().MakeCurrent();
        var asset = new Material("Standard") { name = "burger", color = Color.white };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = asset;
        b.sharedMaterial = asset;
        Assert.Equal(Color.white, a.tint);

        // The two tweens run one after the other, each for 0.1 seconds: white to dark red, then
        // back to white.
        Tweens.Sequence()
            .Append(a.DoTint(new Color(0.8f, 0f, 0f, 1f), 0.1f).SetEase(Ease.Linear))
            .Append(a.DoTint(Color.white, 0.1f).SetEase(Ease.Linear));
        // Halfway through the first tween, red has gone from 1 to 0.9 and green from 1 to 0.5.
        world.Step(0.05f);
        Assert.Equal(0.9f, a.tint.r, 3);
        Assert.Equal(0.5f, a.tint.g, 3);
        world.Step(0.05f);
        Assert.Equal(new Color(0.8f, 0f, 0f, 1f), a.tint);
        world.Step(0.1f);
        Assert.Equal(Color.white, a.tint);

        Assert.Same(asset, a.sharedMaterial); // no instance was made
        Assert.Same(asset, b.sharedMaterial);
        Assert.Equal(Color.white, asset.color);
        Assert.Equal(Color.white, b.tint);
    }

    [Fact]
    public void A_copy_takes_its_templates_tint_and_tints_alone_after()
    {
        new World().MakeCurrent();
        var template = new GameObject("t");
        template.SetActive(false);
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.tint = Color.red;
        var copy = Object.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.red, copy.tint);
        // Changing the copy and then reading the template shows that the tint was copied by value
        // and is not shared.
        copy.tint = Color.white;
        Assert.Equal(Color.red, renderer.tint);
    }

    [Fact]
    public void A_tint_tween_on_a_destroyed_renderer_is_refused()
    {
        var world = new World().MakeCurrent();
        var r = new GameObject("gone").AddComponent<MeshRenderer>();
        Object.Destroy(r.gameObject);
        // Stepping the world gives the destruction time to take effect before the tween is
        // requested.
        world.Step(0.01f);
        using var cap = new LogCapture();
        // The refusal is an inactive tween and a logged error, not an exception, so calling code
        // can go on.
        Assert.False(r.DoTint(Color.red, 0.1f).IsActive());
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("DoTint"));
    }
}
