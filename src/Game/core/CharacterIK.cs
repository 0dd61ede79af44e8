// CharacterIK: turns a character's head and upper body toward a target through the animator's look-at,
// fading in and out at 5 per second (a full fade takes 0.2 s) instead of snapping. Contract: StartLookAt
// and StopLookAt switch the fade; in the IK pass of layer 1 only it sets the look-at weights and position.
// Key decision: the position looked at is the target's last known one, so a fade-out (or a target that was
// destroyed) keeps the gaze where the target was.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;

namespace Quillmere.Core;

public sealed class CharacterIK : Behaviour
{
    public const int LookAtLayer = 1;
    const float FadeSpeed = 5f;

    public Animator? animator;
    public Transform? target;
    public bool isLooking;
    public float lookAtWeight;
    public float bodyWeight;
    public float headWeight;
    public Vector3 prevPosition;

    public void StartLookAt(Transform target)
    {
        this.target = target;
        isLooking = true;
    }

    public void StopLookAt()
    {
        target = null;
        isLooking = false;
    }

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        var step = FadeSpeed * Time.deltaTime * (isLooking ? 1f : -1f);
        lookAtWeight = Mathx.Clamp01(lookAtWeight + step);
        bodyWeight = Mathx.Clamp01(bodyWeight + step);
        headWeight = Mathx.Clamp01(headWeight + step);
        if (isLooking && target.IsAlive()) prevPosition = target!.position;
    }

    protected override void OnIKPass(int layerIndex)
    {
        if (layerIndex != LookAtLayer || animator is null) return;
        animator.SetLookAtWeight(lookAtWeight, bodyWeight, headWeight);
        animator.SetLookAtPosition(prevPosition);
    }
}
