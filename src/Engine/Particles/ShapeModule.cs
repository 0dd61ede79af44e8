using System.Numerics;

namespace Engine.Particles;

[Serializable]
public sealed class ShapeModule
{
    /// <summary>When off, particles start at the system's origin moving along +Z.</summary>
    public bool enabled = true;

    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    public float radius = 1f;

    /// <summary>Cone half-angle in degrees (0: a straight beam).</summary>
    public float angle = 25f;

    /// <summary>Box edge lengths.</summary>
    public Vector3 boxSize = Vector3.One;
}
