// One frame of a blend shape: the offsets reached at its weight.
using System.Numerics;

namespace Engine.Rendering;

internal sealed class BlendShapeFrame
{
    public BlendShapeFrame(float weight, Vector3[] deltaVertices, Vector3[]? deltaNormals)
    {
        this.weight = weight;
        this.deltaVertices = deltaVertices;
        this.deltaNormals = deltaNormals;
    }

    public readonly float weight;
    public readonly Vector3[] deltaVertices;
    public readonly Vector3[]? deltaNormals;
}
