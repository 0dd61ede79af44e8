/*
 * Checks that a character motor copes with bad controller input and takes part in trigger
 * contacts. Each test builds a MotorScene, which makes its own world current, adds a floor and
 * characters, then steps the world at 0.02 seconds a step. Outcomes are read back from the motor's
 * position, the world's exception count, captured log entries or a counting behaviour.
 */
using System.Numerics;
using Engine.Motor;
using Engine.Physics;

namespace Engine.Tests.Motor;

public class MotorRobustnessTests
{
    [Fact]
    public void A_non_finite_velocity_from_the_controller_is_ignored_with_one_warning()
    {
        using var log = new LogCapture();
        var scene = new MotorScene();
        scene.Floor();
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        // The character starts 0.01 above the floor, so two steps run before the reference
        // position is taken; otherwise settling could pass for movement caused by the bad
        // velocity.
        scene.Run(2);
        var before = motor.TransientPosition;
        // RecordingController returns FixedVelocity unchanged before looking at the ground, so the
        // motor receives the NaN on each velocity call of the 20 steps, yet only one warning may
        // appear.
        controller.FixedVelocity = new Vector3(float.NaN, 0f, 1f);

        scene.Run(20);

        Assert.Equal(before, motor.TransientPosition);
        Assert.Equal(before, motor.transform.position);
        Assert.Single(log.Entries, e => e.Message.Contains("Character motor on 'character'") && e.Message.Contains("velocity <NaN"));
        Assert.Equal(0, scene.World.ExceptionCount);
    }

    sealed class ThrowingController : ICharacterController
    {
        public void BeforeCharacterUpdate(float deltaTime) { }
        public void PostGroundingUpdate(float deltaTime) { }
        public void UpdateRotation(ref Quaternion currentRotation, float deltaTime) { }
        public void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime) => throw new InvalidOperationException("controller broke");
        public void AfterCharacterUpdate(float deltaTime) { }
        public bool IsColliderValidForCollisions(Collider coll) => true;
        public void OnGroundHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport) { }
        public void OnMovementHit(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, ref HitStabilityReport hitStabilityReport) { }
        public void ProcessHitStabilityReport(Collider hitCollider, Vector3 hitNormal, Vector3 hitPoint, Vector3 atCharacterPosition,
            Quaternion atCharacterRotation, ref HitStabilityReport hitStabilityReport) { }
        public void OnDiscreteCollisionDetected(Collider hitCollider) { }
    }

    [Fact]
    public void A_throwing_controller_is_counted_and_other_characters_still_move()
    {
        using var log = new LogCapture();
        var scene = new MotorScene();
        scene.Floor();
        var (broken, _) = scene.Character(new Vector3(-3f, 0.01f, 0f));
        // Replaces the RecordingController that Character attached, so this motor's velocity
        // callback throws.
        broken.CharacterController = new ThrowingController();
        var (walker, controller) = scene.Character(new Vector3(3f, 0.01f, 0f));
        controller.DesiredVelocity = new Vector3(0f, 0f, 2f);

        scene.Run(10);

        // One throw per step over 10 steps gives 10, so the motor must keep being stepped after
        // its first failure.
        Assert.Equal(10, scene.World.ExceptionCount);
        // At 2 units a second, 10 steps of 0.02 seconds cover about 0.4, which leaves some slack.
        Assert.True(walker.TransientPosition.Z > 0.3f);
        Assert.Equal(new Vector3(-3f, 0.01f, 0f), broken.transform.position);
    }

    sealed class TriggerWatcher : Behaviour
    {
        public int Enters;
        public int Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void The_character_counts_as_a_body_so_its_capsule_reports_trigger_contacts()
    {
        var scene = new MotorScene();
        scene.Floor();
        var zone = scene.Box(new Vector3(3f, 1f, 0f), new Vector3(1f, 2f, 4f), name: "zone");
        zone.isTrigger = true;
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        var watcher = motor.gameObject.AddComponent<TriggerWatcher>();
        controller.DesiredVelocity = new Vector3(5f, 0f, 0f);

        scene.Run(60); // through the zone (triggers never block) and out the other side

        // 60 steps at 5 units a second cover about 6 units, well past the zone's far face at x =
        // 3.5.
        Assert.True(motor.TransientPosition.X > 5f);
        Assert.Equal(1, watcher.Enters);
        Assert.Equal(1, watcher.Exits);
    }
}
