/*
 * Checks who owns a Material and what a copy carries over. Reading a renderer's material gives it
 * a private instance, while sharedMaterial hands out whatever it draws with now, so the tests
 * write through one and look for leaks through the other. The rest covers the copy constructor,
 * the properties a material has before they are set, and the fallback for unknown shader names.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_renderers_material_is_its_own_copy_of_the_shared_one()
    {
        new World().MakeCurrent();
        var asset = new Material("Standard") { name = "enemy", color = Color.white };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.sharedMaterial = asset;
        b.sharedMaterial = asset;

        // The first read copies the shared material and puts the copy in its place, so the colour
        // change below reaches neither the asset nor b.
        var own = a.material;
        own.color = new Color(0.8f, 0, 0, 1);

        Assert.NotSame(asset, own);
        Assert.Same(own, a.material);                       // made once
        Assert.Same(own, a.sharedMaterial);                 // and drawn from then on
        Assert.Equal(Color.white, asset.color);
        Assert.Same(asset, b.sharedMaterial);
        Assert.Equal("enemy (Instance)", own.name);

        a.sharedMaterial = asset;                           // back to the asset: the next read copies again
        Assert.NotSame(own, a.material);
    }

    [Fact]
    public void Copies_of_an_object_share_the_asset_and_make_their_own_instances()
    {
        var world = new World().MakeCurrent();
        var asset = new Material("Standard");
        var template = GameObject.CreateTemplate("burger");
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>().sharedMaterial = asset;

        var first = Object.Instantiate(template).GetComponent<MeshRenderer>()!;
        first.material.color = Color.red;
        // The source already draws with its private instance. The new object may start from that
        // one, but its first read of material has to make another, or painting it blue would
        // recolour the first.
        var second = Object.Instantiate(first.gameObject).GetComponent<MeshRenderer>()!;

        Assert.NotSame(first.material, second.material);
        second.material.color = Color.blue;
        Assert.Equal(Color.red, first.material.color);
        Assert.Equal(Color.white, asset.color);
        // Runs a frame with both copies alive; it passes as long as nothing throws.
        world.Step(0.02f);
    }

    [Fact]
    public void The_copy_constructor_copies_every_property()
    {
        var texture = new Texture2D(2, 2);
        var source = new Material("Unlit/Texture") { color = Color.green, mainTexture = texture };
        source.SetFloat("_OutlineSize", 2.5f);
        source.SetColor("_OutlineColor", Color.yellow);
        source.SetVector("_Offset", new Vector4(1, 2, 3, 4));

        var copy = new Material(source);
        // Changed after copying: the copy must still read 2.5, so values are not shared. The
        // texture, by contrast, is the same object in both.
        source.SetFloat("_OutlineSize", 9f);

        Assert.Same(source.shader, copy.shader);
        Assert.Equal(Color.green, copy.color);
        Assert.Same(texture, copy.mainTexture);
        Assert.Equal(2.5f, copy.GetFloat("_OutlineSize"));
        Assert.Equal(Color.yellow, copy.GetColor("_OutlineColor"));
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Offset"));
    }

    [Fact]
    public void Properties_declared_by_the_shader_exist_before_they_are_set()
    {
        ShaderLibrary.RegisterCpu("Tests/Declares", static (in FragmentInput f) => f.sample, "_Glow");
        var material = new Material(Shader.Find("Tests/Declares")!);
        Assert.True(material.HasProperty("_Glow"));
        // Present without being declared by this shader, and white by default, while the declared
        // _Glow starts at 0.
        Assert.True(material.HasProperty("_Color"));
        Assert.False(material.HasProperty("_Other"));
        Assert.Equal(0f, material.GetFloat("_Glow"));
        Assert.Equal(Color.white, material.color);
    }

    [Fact]
    public void An_unknown_shader_name_is_logged_once_and_the_default_draws()
    {
        using var cap = new LogCapture();
        var first = new Material("Tests/NoSuchShader");
        var second = new Material("Tests/NoSuchShader");
        Assert.Equal(ShaderLibrary.DefaultShaderName, first.shader.name);
        Assert.Same(first.shader, second.shader);
        // Two materials ask for the same missing name, but only one entry is logged.
        Assert.Single(cap.Entries, e => e.Message.Contains("'Tests/NoSuchShader' is not registered"));
        // Find reports a missing shader as null; only the Material constructor falls back to the
        // default.
        Assert.Null(Shader.Find("Tests/NoSuchShader"));
        // The cast selects the constructor that takes a Shader, as a bare null would fit several.
        Assert.Throws<ArgumentNullException>(() => new Material((Shader)null!));
    }
}
