// What a curve flight needs: where each particle starts and lands, how many there are, how long the flight
// takes and how the path bends. A class on purpose: a running flight reads it every frame, so the caller may
// retarget it while the particles fly.
using System.Numerics;

namespace Quillmere.Particles;

public sealed class CurveMovementArgs
{
    /// <summary>Start point of particle i.</summary>
    public Vector3[] startPositions = [];

    /// <summary>End point of particle i.</summary>
    public Vector3[] finishPositions = [];

    /// <summary>How many particles the flight creates.</summary>
    public int particlesCount;

    /// <summary>Flight time in seconds.</summary>
    public float duration;

    /// <summary>The curve's control point lies at the start point plus this.</summary>
    public Vector3 curveOffset;
}
