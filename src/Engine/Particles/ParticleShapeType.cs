namespace Engine.Particles;

public enum ParticleShapeType
{
    /// <summary>From inside a ball, outward.</summary>
    Sphere,

    /// <summary>From a disc in the local x-y plane, along +Z spread by the cone's angle.</summary>
    Cone,

    /// <summary>From inside a box, along +Z.</summary>
    Box,
}
