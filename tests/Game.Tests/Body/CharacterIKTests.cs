/*
 * Pins how CharacterIK fades a look in and out and what it passes to the Animator. A small fixture
 * builds one looker and one target in a bare world and advances it in fixed steps, so each fade
 * can be checked at exact moments. The weights are read on both sides, because the component can
 * fade fully in while the Animator receives nothing. The last test shows this by moving the IK
 * pass to the wrong layer.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Quillmere.Content;
using Quillmere.Core;

namespace Game.Tests.Body;

public class CharacterIKTests
{
    /// <summary>
    /// A tenth of a second is two steps and a fifth is four, so the checks fall on whole frames.
    /// </summary>
    const float Dt = 0.05f;

    sealed class Fixture
    {
        /// <summary>
        /// Field initialisers run from top to bottom, so this world is current before the target
        /// object is created below.
        /// </summary>
        public readonly World World = new World().MakeCurrent();
        public readonly Animator Animator;
        public readonly CharacterIK IK;
        public readonly GameObject Target = new("Target");

        /// <summary>
        /// Without a controller of its own a test gets the burger's. The closing step lets the
        /// components start before a test calls them.
        /// </summary>
        public Fixture(AnimatorController? controller = null)
        {
            var go = new GameObject("Looker");
            Animator = go.AddComponent<Animator>();
            Animator.runtimeAnimatorController = controller ?? BurgerLook.CreateAnimatorController();
            IK = go.AddComponent<CharacterIK>();
            Target.transform.position = new Vector3(3f, 1f, 4f);
            World.Step(Dt);
        }

        public void Seconds(float s)
        {
            // The small slack absorbs rounding: a sum of steps that lands just under s would
            // otherwise run one frame too many.
            for (var t = 0f; t < s - 1e-4f; t += Dt) World.Step(Dt);
        }

        public float[] Weights => [IK.lookAtWeight, IK.bodyWeight, IK.headWeight];
    }

    [Fact]
    public void Looking_fades_in_to_a_half_in_a_tenth_of_a_second_and_to_full_in_a_fifth()
    {
        var f = new Fixture();
        f.IK.StartLookAt(f.Target.transform);
        f.Seconds(0.1f);
        Assert.All(f.Weights, w => Assert.Equal(0.5f, w, 5));
        Assert.Equal(0.5f, f.Animator.GetLookAtWeight(), 5);
        f.Seconds(0.1f);
        Assert.All(f.Weights, w => Assert.Equal(1f, w, 5));
        f.Seconds(0.5f);
        // No tolerance here: after another half second the weights must rest on exactly 1, without
        // overshoot.
        Assert.All(f.Weights, w => Assert.Equal(1f, w));
        Assert.Equal(1f, f.Animator.lookAtBody);
        Assert.Equal(1f, f.Animator.lookAtHead);
        Assert.Equal(f.Target.transform.position, f.Animator.GetLookAtPosition());
    }

    [Fact]
    public void After_stopping_the_gaze_stays_on_the_last_position_while_it_fades_out()
    {
        var f = new Fixture();
        f.IK.StartLookAt(f.Target.transform);
        f.Seconds(0.3f);
        var last = f.Target.transform.position;
        f.IK.StopLookAt();
        // Moved only after the stop, so a gaze that still followed the target would show this new
        // position.
        f.Target.transform.position = new Vector3(-5f, 0f, 0f);
        f.Seconds(0.1f);
        Assert.All(f.Weights, w => Assert.Equal(0.5f, w, 5));
        Assert.Equal(last, f.Animator.GetLookAtPosition());
        f.Seconds(0.1f);
        Assert.All(f.Weights, w => Assert.Equal(0f, w, 5));
        Assert.Equal(last, f.IK.prevPosition);
    }

    [Fact]
    public void A_target_destroyed_while_looking_leaves_its_last_position()
    {
        var f = new Fixture();
        f.IK.StartLookAt(f.Target.transform);
        f.Seconds(0.1f);
        var last = f.Target.transform.position;
        Object.Destroy(f.Target);
        f.Seconds(0.2f);
        Assert.Equal(last, f.IK.prevPosition);
        Assert.Equal(last, f.Animator.GetLookAtPosition());
        // Losing the target is not a stop: the weight was 0.5 when it was destroyed and still
        // climbs to 1.
        Assert.Equal(1f, f.IK.lookAtWeight, 5);
        Assert.Equal(0, f.World.ExceptionCount);
    }

    [Fact]
    public void Only_the_IK_pass_of_layer_1_sets_the_look_at()
    {
        var controller = new AnimatorController("IK on the base layer only");
        controller.AddLayer("Base Layer", 1f, ikPass: true).stateMachine.AddState("Idle", new AnimationClip("Idle", 1f, isLooping: true));
        controller.AddLayer("Second", 1f, ikPass: false).stateMachine.AddState("Idle", new AnimationClip("Idle", 1f, isLooping: true));
        var f = new Fixture(controller);
        f.IK.StartLookAt(f.Target.transform);
        f.Seconds(0.3f);
        // The component's own weight fades in as usual; the Animator's stays 0 because the layer
        // at index 1 has no IK pass.
        Assert.Equal(1f, f.IK.lookAtWeight);
        Assert.Equal(0f, f.Animator.GetLookAtWeight());
    }
}
