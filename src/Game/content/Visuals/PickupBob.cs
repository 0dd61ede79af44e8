// PickupBob: makes a pickup's model float up and down and sway a little, so it reads as something to take
// rather than part of the floor. Runs on scaled time, so a paused game holds it still. Each copy starts at
// a phase taken from where it stands, so a row of pickups does not bob in step.
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Quillmere.Content;

public sealed class PickupBob : Behaviour
{
    /// <summary>Rest height of the model above its parent.</summary>
    public float height = HeartVisual.FloatHeight;
    public float amplitude = 0.08f;
    /// <summary>Seconds per bob.</summary>
    public float period = 1.6f;
    /// <summary>Sway about the vertical axis, degrees each way.</summary>
    public float sway = 12f;
    /// <summary>The model's rest rotation (the heart's lean towards the camera).</summary>
    public Quaternion restRotation = Quaternion.Identity;

    [NonSerialized] float clock;

    protected override void OnEnable()
    {
        var p = transform.position;
        clock = Mathx.Repeat(p.X * 0.37f + p.Z * 0.61f, 1f) * period;
    }

    protected override void OnUpdate()
    {
        if (!(period > 0f)) return;
        clock = Mathx.Repeat(clock + Time.deltaTime, period);
        var (sin, cos) = MathF.SinCos(MathF.Tau * clock / period);
        transform.localPosition = new Vector3(0f, height + amplitude * sin, 0f);
        transform.localRotation = QuaternionMath.AngleAxis(sway * cos, Vector3.UnitY) * restRotation;
    }
}
