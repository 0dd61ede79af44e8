// Particles that burst out to landing points, rest, then gather at a (possibly moving) target object.
using System.Numerics;
using Engine;

namespace Quillmere.Particles;

public sealed class ScatterAndCollectArgs
{
    /// <summary>Where particle i starts.</summary>
    public Vector3[] scatterFromPositions = [];

    /// <summary>Where particle i lands after the scatter phase.</summary>
    public Vector3[] scatterToPositions = [];

    /// <summary>Target of the collect phase, read every frame.</summary>
    public Transform? collectTo;

    public Vector3 collectToOffset;

    /// <summary>How many particles the effect creates.</summary>
    public int particlesCount;

    public float scatterPhaseDuration;
    public float delayBetweenPhases;
    public float collectPhaseDuration;

    /// <summary>Kept so the record matches the other flights' arguments; the scatter flight never reads it.</summary>
    public bool stopEmit;

    /// <summary>Scatter, pause and collect, added in that order.</summary>
    public float GetDuration() => scatterPhaseDuration + delayBetweenPhases + collectPhaseDuration;
}
