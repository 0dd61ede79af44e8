// FollowOffsetBody: keeps the virtual camera at a fixed world-space offset from its Follow target, with
// optional damping per world axis. Damping d means the camera covers 99 % of the way to its place in d
// seconds of scaled time, whatever the frame rate; 0 follows rigidly.
using System.Numerics;

namespace Engine.Cameras;

public sealed class FollowOffsetBody : CameraBody
{
    /// <summary>World-space offset from the follow target.</summary>
    public Vector3 FollowOffset = new(0f, 0f, -10f);

    /// <summary>Seconds to close 99 % of the gap, per world axis; 0 means no damping.</summary>
    public Vector3 Damping = Vector3.Zero;

    static readonly float LnHundred = MathF.Log(100f);

    public override Vector3 ComputePosition(VirtualCamera camera, Vector3 current, float deltaTime, bool snap)
    {
        var target = camera.Follow;
        if (target is null || !target.IsAlive()) return current;
        var desired = target.position + FollowOffset;
        if (snap) return desired;
        return new Vector3(
            Approach(current.X, desired.X, Damping.X, deltaTime),
            Approach(current.Y, desired.Y, Damping.Y, deltaTime),
            Approach(current.Z, desired.Z, Damping.Z, deltaTime));
    }

    static float Approach(float current, float desired, float damping, float dt)
    {
        if (!(damping > 0f)) return desired;
        if (!(dt > 0f)) return current;
        var k = 1f - MathF.Exp(-dt * LnHundred / damping);
        return current + (desired - current) * k;
    }
}
