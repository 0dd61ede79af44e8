// Where a UI particle flight starts and ends, and the colours at both ends, one entry per particle.
using System.Numerics;
using Engine.Mathematics;

namespace Quillmere.FrameworkUI;

public sealed class ParticlesArgs
{
    public readonly Vector3[] StartPos;
    public readonly Vector3[] EndPos;
    public readonly Color32[] StartColors;
    public readonly Color32[] EndColors;

    public ParticlesArgs(Vector3[] startPos, Vector3[] endPos, Color32[] startColors, Color32[] endColors)
    {
        StartPos = startPos ?? [];
        EndPos = endPos ?? [];
        StartColors = startColors ?? [];
        EndColors = endColors ?? [];
    }

    public int ParticlesCount => StartPos.Length;
}
