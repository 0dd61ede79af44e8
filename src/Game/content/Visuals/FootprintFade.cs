// FootprintFade: a footprint that fades out while it lies on the ground. Each time its pooled copy is taken
// (enabled) it starts opaque, holds for holdSeconds, then its alpha falls linearly to 0 over fadeSeconds of
// game time, so it has vanished before the footstep returns it to the pool. Key decision: the renderer's own
// material instance is tinted (made once per pooled copy), so a fading print costs no allocation per frame.
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Content;

public sealed class FootprintFade : Behaviour
{
    public MeshRenderer? meshRenderer;
    public Color color = Color.white;
    public float holdSeconds = 1f;
    public float fadeSeconds = 1.8f;
    [NonSerialized] float age;

    /// <summary>The alpha at this age: 1 while held, then a linear fall to 0.</summary>
    public float Alpha => fadeSeconds > 0f ? Mathx.Clamp01(1f - (age - holdSeconds) / fadeSeconds) : age < holdSeconds ? 1f : 0f;

    protected override void OnEnable()
    {
        age = 0f;
        Apply();
    }

    protected override void OnUpdate()
    {
        age += Time.deltaTime;
        Apply();
    }

    void Apply()
    {
        if (!meshRenderer.IsAlive()) return;
        var material = meshRenderer!.material;
        var tint = color with { a = color.a * Alpha };
        if (material.color != tint) material.color = tint;
    }
}
