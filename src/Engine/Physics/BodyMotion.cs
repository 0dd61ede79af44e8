using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>
/// What the step reads and writes of one rigidbody's motion: the moves asked for, the pose at the end of the last
/// step and the velocity read back from it, with the transform it moves. While the body is registered the
/// physics system's dense array holds it (the step walks that array in order and reads no rigidbody object, each a
/// cache miss at a few thousand bodies); out of it the body keeps the same struct as a field of its own.
/// One 64-byte entry.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
internal struct BodyMotion
{
    [FieldOffset(0)] public Transform? Transform;
    [FieldOffset(8)] public Vector3 TargetPosition;
    [FieldOffset(20)] public bool HasTargetPosition;
    [FieldOffset(21)] public bool HasTargetRotation;
    [FieldOffset(22)] public bool HasLastPose;
    [FieldOffset(24)] public Quaternion TargetRotation;
    [FieldOffset(40)] public Vector3 LastPosition;
    [FieldOffset(52)] public Vector3 Velocity;

    public static BodyMotion Fresh() => new() { TargetRotation = Quaternion.Identity };

    /// <summary>Applies the moves asked for since the last step and reads the velocity back from the pose it ends at.</summary>
    public void Apply(float step)
    {
        var t = Transform!;
        if (HasTargetPosition && HasTargetRotation) t.SetPositionAndRotation(TargetPosition, TargetRotation);
        else if (HasTargetPosition) t.position = TargetPosition;
        else if (HasTargetRotation) t.rotation = TargetRotation;
        HasTargetPosition = HasTargetRotation = false;
        var now = t.position;
        Velocity = HasLastPose && step > 0f ? (now - LastPosition) / step : Vector3.Zero;
        LastPosition = now;
        HasLastPose = true;
    }
}
