// Goo: the lag and sway of a soft, dripping body. Contract: every frame each of the first four goo bones eases
// (by clamp01(dt)) toward a local position and a tilt about its x axis read from how fast the navigation
// agent moves the object sideways and ahead: a side speed of -0.5 or less gives the start of the x and tilt
// ranges, 0.5 or more their end; an ahead speed of 0.8 or less the start of the z range, 1 or more its end;
// y is always driven to 0. Key decision: fewer than four bones is bad content: the ones there are driven and
// the rest skipped, instead of failing every frame.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Navigation;
using Quillmere.Tools;

namespace Quillmere.Core;

public sealed partial class Goo : Behaviour
{
    public const int DrivenBones = 4;

    public NavMeshAgent? navMeshAgent;
    public GooBone[] bones = [];

    protected override void OnUpdate()
    {
        if (navMeshAgent is null) return;
        var dt = Time.deltaTime;
        var v = navMeshAgent.velocity;
        var side = Vector3.Dot(v, transform.right);
        var ahead = Vector3.Dot(v, transform.forward);
        var s = Mathx.Clamp01(Helpers.ConvertRange(side, -0.5f, 0.5f, 0f, 1f));
        var f = Mathx.Clamp01(Helpers.ConvertRange(ahead, 0.8f, 1f, 0f, 1f));
        var k = Mathx.Clamp01(dt);
        var count = Math.Min(DrivenBones, bones.Length);
        for (var i = 0; i < count; i++)
        {
            var bone = bones[i];
            var t = bone.transform;
            if (t is null || !t.IsAlive()) continue;
            var target = new Vector3(
                bone.xOffsetRange.X + (bone.xOffsetRange.Y - bone.xOffsetRange.X) * s,
                0f,
                bone.zOffsetRange.X + (bone.zOffsetRange.Y - bone.zOffsetRange.X) * f);
            var position = t.localPosition;
            var angle = bone.yRotateRange.X + (bone.yRotateRange.Y - bone.yRotateRange.X) * s;
            var goal = QuaternionMath.Euler(angle, 0f, 0f);
            t.SetLocalPositionAndRotation(position + (target - position) * k, Quaternion.Normalize(Quaternion.Lerp(t.localRotation, goal, k)));
        }
    }
}
