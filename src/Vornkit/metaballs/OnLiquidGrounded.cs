// OnLiquidGrounded: tells a liquid's animator whether it rests on the ground.
// Contract: a collision that begins with an object tagged "Ground" sets the animator's bool "IsGrounded" to
// true, and one that ends sets it to false; contacts with anything else change nothing. With several ground
// objects touched at once, leaving any one of them already sets false. Without an animator set, the one on
// the same object is used (found at start, or at the first contact if that comes earlier).
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Quillmere.Metaballs;

public sealed class OnLiquidGrounded : Behaviour
{
    public const string GroundTag = "Ground";
    public const string IsGroundedParameter = "IsGrounded";

    static readonly int IsGroundedId = Animator.StringToHash(IsGroundedParameter);

    public Animator? FluidAnimator;

    [NonSerialized] bool warnedNoAnimator;

    protected override void OnStart() => ResolveAnimator();

    protected override void OnCollisionEnter(Collision collision) => Report(collision, true);

    protected override void OnCollisionExit(Collision collision) => Report(collision, false);

    void Report(Collision collision, bool grounded)
    {
        if (!collision.gameObject.CompareTag(GroundTag)) return;
        var animator = ResolveAnimator();
        animator?.SetBool(IsGroundedId, grounded);
    }

    Animator? ResolveAnimator()
    {
        if (!FluidAnimator.IsAlive()) FluidAnimator = GetComponent<Animator>();
        if (FluidAnimator is null && !warnedNoAnimator)
        {
            warnedNoAnimator = true;
            Log.Warning($"OnLiquidGrounded on '{gameObject.name}': no animator is set or on the object; grounding is not shown.");
        }
        return FluidAnimator;
    }
}
