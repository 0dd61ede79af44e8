// One live particle, as the system simulates it and as GetParticles / SetParticles exchange it.
// Positions and velocities are in the system's simulation space (world, or the system's local space).
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Particles;

public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;

    /// <summary>Seconds left; the particle dies when this reaches 0.</summary>
    public float remainingLifetime;

    public float startSize;
    public Color32 startColor;

    /// <summary>Degrees about the view axis (billboards).</summary>
    public float rotation;

    /// <summary>Degrees per second.</summary>
    public float angularVelocity;

    public uint randomSeed;
}
