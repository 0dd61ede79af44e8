/*
 * Checks that a warmed-up animated character costs no managed memory per frame. The test puts
 * Driver on a rigged character, and on each update Driver feeds the animator damped floats, a bool
 * and a trigger; in the IK pass it sets a hand goal and a look-at target. Clip events call back
 * into Driver, whose counters prove that the events ran during the measured frames.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationAllocationTests
{
    sealed class Driver : Behaviour
    {
        static readonly int Magnitude = Animator.StringToHash("InputMagnitude");
        static readonly int Horizontal = Animator.StringToHash("InputHorizontal");
        static readonly int Aim = Animator.StringToHash("IsAim");
        static readonly int ShootLeft = Animator.StringToHash("ShootingLeft");
        public Animator? Animator;
        public int Frame, Shots, Steps;
        public float Sizes;

        protected override void OnUpdate()
        {
            Frame++;
            Animator!.SetFloat(Magnitude, 1f, 0.2f, Time.deltaTime);
            // The target swaps sign at each multiple of 30 frames (1 up to frame 29, -1 from 30 to
            // 59), so the damped value keeps moving and never settles.
            Animator.SetFloat(Horizontal, (Frame / 30) % 2 == 0 ? 1f : -1f, 0.4f, Time.deltaTime);
            Animator.SetBool(Aim, Frame % 50 < 25);
            if (Frame % 10 == 0) Animator.SetTrigger(ShootLeft);
        }

        public void OnShotLeftWeaponAnimationEventHandler() => Shots++;
        public void Footstep(float size) { Steps++; Sizes += size; }

        protected override void OnIKPass(int layerIndex)
        {
            Animator!.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            Animator.SetIKPosition(AvatarIKGoal.LeftHand, transform.position + new Vector3(-0.3f, 1.3f, 0.5f));
            Animator.SetLookAtWeight(1f, 0.3f, 1f);
            Animator.SetLookAtPosition(transform.position + new Vector3(2f, 1.7f, 3f));
        }
    }

    [Fact]
    public void A_steady_frame_of_an_animated_rigged_character_allocates_nothing()
    {
        var world = new World().MakeCurrent();
        var controller = TestCharacter.PlayerController();
        var walk = controller.layers[0].stateMachine.FindState("Locomotion")!.motion!;
        walk.AddEvent(new AnimationEvent(0.1f, "Footstep") { floatParameter = 0.5f });
        walk.AddEvent(new AnimationEvent(0.6f, "Footstep") { floatParameter = 0.5f });
        // Events find their receiver by method name, so this string must match the public method
        // on Driver exactly.
        controller.layers[1].stateMachine.FindState("ShootLeft")!.motion!.AddEvent(0.1f, "OnShotLeftWeaponAnimationEventHandler");
        var hero = new TestCharacter("alloc hero", controller);
        var driver = hero.Root.AddComponent<Driver>();
        driver.Animator = hero.Animator;

        // These 200 frames run first so that one-time costs, such as JIT work and growing buffers,
        // fall outside the measurement.
        for (var i = 0; i < 200; i++) world.Step(1f / 60f);
        var shots = driver.Shots;
        var steps = driver.Steps;
        // The counter covers the calling thread alone, so allocations made on another thread would
        // not show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) world.Step(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The trigger is set on every tenth frame, about 100 times in 1000 frames, so more than 50
        // shots leaves room for triggers that start no new shot.
        Assert.True(driver.Shots - shots > 50, "shot events must keep firing while measured");
        Assert.True(driver.Steps - steps > 30, "footstep events must keep firing while measured");
        Assert.Equal(0, world.ExceptionCount);
        Assert.Equal(0L, allocated);
    }
}
