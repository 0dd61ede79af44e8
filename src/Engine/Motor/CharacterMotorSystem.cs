// CharacterMotorSystem: steps every enabled character motor of a world once per physics step, in the order
// they were enabled. It runs as a stage of the physics step, so characters move after the behaviours'
// OnPhysicsStep and before kinematic moves and contact detection, which then see where they ended up.
// At the start of each frame it puts every character's transform back on its simulated pose (the drawn,
// interpolated pose is only for the frame's updates and drawing), so physics-stage code reads true poses.
// An exception from a controller ends that character's step (logged and counted); the others still move.
using Engine.Physics;

namespace Engine.Motor;

public sealed class CharacterMotorSystem : WorldSystem
{
    readonly List<KinematicCharacterMotor> motors = new();
    Action<float>? stage;

    public int Count => motors.Count;

    internal void Register(KinematicCharacterMotor motor)
    {
        if (stage is null)
        {
            stage = Simulate;
            World.GetSystem<PhysicsSystem>().AddStepStage(stage);
        }
        if (!motors.Contains(motor)) motors.Add(motor);
    }

    internal void Unregister(KinematicCharacterMotor motor) => motors.Remove(motor);

    protected internal override void OnInput()
    {
        for (var i = 0; i < motors.Count; i++)
        {
            var motor = motors[i];
            try { motor.RestoreSimulatedPose(); }
            catch (Exception e) { World.ReportException(e, motor, "character motor pose restore"); }
        }
    }

    /// <summary>Moves every registered character by one step of dt seconds.</summary>
    internal void Simulate(float dt)
    {
        // A controller may disable a motor (or enable another) mid-loop; index walking tolerates both.
        for (var i = 0; i < motors.Count; i++)
        {
            var motor = motors[i];
            try { motor.Simulate(dt); }
            catch (Exception e) { World.ReportException(e, motor, "character motor step"); }
        }
    }
}
