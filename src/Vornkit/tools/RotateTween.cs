// Spins its object continuously about a local axis on scaled time (a paused game stops it). The axis's
// length scales the speed, so (0, 2, 0) at 10 turns 20 degrees a second about local y.
using System.Numerics;
using Engine;

namespace Quillmere.Tools;

public sealed class RotateTween : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 10f;

    /// <summary>Rotation axis in the object's local space.</summary>
    public Vector3 axis = new(0f, 0f, 1f);

    /// <summary>Start at a random angle of -90..90 degrees about the axis.</summary>
    public bool isRandomStartedRotation;

    [NonSerialized] Transform? tr;

    protected override void OnStart()
    {
        tr = transform;
        if (isRandomStartedRotation)
        {
            var r = Random.Range(-90f, 90f);
            tr.localEulerAngles += axis * r;
        }
    }

    protected override void OnUpdate()
    {
        var step = axis * (speed * Time.deltaTime);
        // Paused (or no speed): leave the transform alone so nothing downstream sees a change.
        if (tr is null || step == Vector3.Zero) return;
        tr.Rotate(step);
    }
}
