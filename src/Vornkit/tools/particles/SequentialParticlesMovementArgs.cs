// A stream of particles released one at a time from one object to another, both followed while they move.
using System.Numerics;
using Engine;

namespace Quillmere.Particles;

public sealed class SequentialParticlesMovementArgs
{
    /// <summary>Source object, read every frame.</summary>
    public Transform? from;

    public Vector3 fromOffset;

    /// <summary>Target object, read every frame.</summary>
    public Transform? to;

    public Vector3 toOffset;

    /// <summary>How many particles are released in total.</summary>
    public int particlesCount;

    /// <summary>Flight time of each particle in seconds.</summary>
    public float particleLifetime;

    /// <summary>Seconds between two releases.</summary>
    public float delayBetweenParticles;

    /// <summary>When set, no further particle is released; those in flight finish their arcs.</summary>
    public bool stopEmit;

    /// <summary>The longest the stream can take: every particle's flight plus every interval.</summary>
    public float GetDuration()
    {
        float count = particlesCount;
        return particleLifetime * count + delayBetweenParticles * count;
    }
}
