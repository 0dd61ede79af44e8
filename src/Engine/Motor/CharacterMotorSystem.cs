// CharacterMotorSystem: steps every enabled character motor of a world once per physics step, in the order
// they were enabled. It runs as a stage of the physics step, so characters move after the behaviours'
// OnPhysicsStep and before kinematic moves and contact detection, which then see where they ended up.
// At the start of each frame it puts every character's transform back on its simulated pose, so physics-stage
// code reads true poses; after the physics steps, before any OnUpdate, it writes the drawn pose interpolated
// between the last two steps, which the frame's updates and the drawing then all see.
// An exception from a controller ends that character's step (logged and counted); the others still move.
using Engine.Physics;

namespace Engine.Motor;

public sealed class CharacterMotorSystem : WorldSystem
{
    // Leaving leaves a hole until the stage is over, so a motor disabled mid-loop never shifts the next one past it.
    readonly BehaviourList motors = new(static b => ref ((KinematicCharacterMotor)b).motorSlot);

    public int Count => motors.LiveCount;

    internal void Register(KinematicCharacterMotor motor) => motors.Add(motor);

    internal void Unregister(KinematicCharacterMotor motor) => motors.Remove(motor);

    protected internal override void OnInput()
    {
        for (var i = 0; i < motors.Count; i++)
        {
            if (motors[i] is not KinematicCharacterMotor motor) continue;
            try { motor.RestoreSimulatedPose(); }
            catch (Exception e) { World.ReportException(e, motor, "character motor pose restore"); }
        }
    }

    // After the frame's physics steps and before any OnUpdate, so every behaviour of the frame reads one drawn pose.
    protected internal override void OnAfterPhysics()
    {
        for (var i = 0; i < motors.Count; i++)
        {
            if (motors[i] is not KinematicCharacterMotor motor) continue;
            try { motor.WriteDrawnPose(); }
            catch (Exception e) { World.ReportException(e, motor, "character motor pose"); }
        }
    }

    /// <summary>Moves every registered character by one step of dt seconds.</summary>
    protected internal override void OnPhysicsStep(float dt)
    {
        // A controller may disable a motor (a hole) or enable another (stepped from the next step on).
        var count = motors.Count;
        for (var i = 0; i < count; i++)
        {
            if (motors[i] is not KinematicCharacterMotor motor) continue;
            try { motor.Simulate(dt); }
            catch (Exception e) { World.ReportException(e, motor, "character motor step"); }
        }
        motors.Compact();
    }
}
