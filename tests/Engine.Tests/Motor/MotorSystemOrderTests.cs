/*
 * Checks that a motor switching itself off during a step does not cost another motor that same
 * step. A wrapper controller disables the first motor from inside its own update, and the second
 * motor's travel over that one step shows whether it was still updated.
 */
using System.Numerics;
using Engine.Motor;

namespace Engine.Tests.Motor;

public class MotorSystemOrderTests
{
    /// <summary>
    /// Disables the motor in the step's opening callback, then forwards the update callbacks to the
    /// inner controller.
    /// </summary>
    sealed class DisablesOnFirstStep(KinematicCharacterMotor motor, ICharacterController inner) : ICharacterController
    {
        public void BeforeCharacterUpdate(float deltaTime) { motor.enabled = false; inner.BeforeCharacterUpdate(deltaTime); }
        public void PostGroundingUpdate(float deltaTime) => inner.PostGroundingUpdate(deltaTime);
        public void UpdateRotation(ref Quaternion currentRotation, float deltaTime) => inner.UpdateRotation(ref currentRotation, deltaTime);
        public void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime) => inner.UpdateVelocity(ref currentVelocity, deltaTime);
        public void AfterCharacterUpdate(float deltaTime) => inner.AfterCharacterUpdate(deltaTime);
        public bool IsColliderValidForCollisions(Engine.Physics.Collider coll) => true;
        public void OnGroundHit(Engine.Physics.Collider c, Vector3 n, Vector3 p, ref HitStabilityReport r) { }
        public void OnMovementHit(Engine.Physics.Collider c, Vector3 n, Vector3 p, ref HitStabilityReport r) { }
        public void ProcessHitStabilityReport(Engine.Physics.Collider c, Vector3 n, Vector3 p, Vector3 at, Quaternion rot, ref HitStabilityReport r) { }
        public void OnDiscreteCollisionDetected(Engine.Physics.Collider c) { }
    }

    [Fact]
    public void A_motor_that_disables_itself_in_its_step_does_not_make_the_next_motor_skip_that_step()
    {
        var scene = new MotorScene();
        scene.Floor();
        var (first, firstController) = scene.Character(new Vector3(-5f, 0.01f, 0f));
        var (second, secondController) = scene.Character(new Vector3(5f, 0.01f, 0f));
        secondController.DesiredVelocity = new Vector3(5f, 0f, 0f);
        scene.Run(2);
        var before = second.TransientPosition.X;
        // Swapped in after the two warm-up steps, so the disabling falls in the single step
        // measured below.
        first.CharacterController = new DisablesOnFirstStep(first, firstController);

        scene.Run(1);

        Assert.False(first.enabled);
        // 5 units a second for 0.02 seconds is 0.1; a skipped step would leave X at its earlier
        // value.
        Assert.Equal(before + 0.1f, second.TransientPosition.X, 3);
    }
}
