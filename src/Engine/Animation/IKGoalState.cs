using System.Numerics;

namespace Engine.Animation;

/// <summary>One IK goal of one animator for the current frame (world space).</summary>
internal struct IKGoalState
{
    public Vector3 Position;
    public Quaternion Rotation;
    public float PositionWeight;
    public float RotationWeight;
}
