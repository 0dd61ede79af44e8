// Light: a light the host shades lit materials with. Directional lights shine along the object's forward
// axis; point and spot lights from its position up to their range.
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float spotAngle = 30f;

    public bool shadows = true;

    internal override void WireEnable() => RenderingSystem.For(this).Add(this);

    internal override void WireDisable() => RenderingSystem.For(this).Remove(this);
}
