using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// What the pair tests read of a gathered body before its shape, in one 32-byte entry: the bodies are met in cell
/// order, not in the order they were gathered, so each of them costs one cache line rather than one per array.
/// </summary>
internal struct BodyProxy
{
    public Vector3 Min;
    public int Id;
    public Vector3 Max;
    public short Layer;
    public bool Trigger;
}
