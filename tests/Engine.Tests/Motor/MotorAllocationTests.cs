/*
 * Guards the character motor's steady steps against heap allocation. Each test builds a scene,
 * runs it until one-time costs are paid, then compares the thread's allocated-byte counter before
 * and after a batch of steps and expects no difference.
 */
using System.Numerics;

namespace Engine.Tests.Motor;

public class MotorAllocationTests
{
    [Fact]
    public void Steady_steps_of_a_character_sliding_along_a_wall_allocate_nothing()
    {
        var scene = new MotorScene();
        scene.Floor(halfWidth: 40f);
        scene.Box(new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 80f), name: "wall");
        var (motor, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        // The character slides along z at up to 2 units/s, so 600 steps of 0.02 s take it at most
        // 24 units, well inside the wall's 40 on that side.
        controller.DesiredVelocity = new Vector3(1f, 0f, 2f);
        controller.Gravity = new Vector3(0f, -30f, 0f);
        scene.Run(100); // warm up: buffers, systems and the JIT

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++) scene.World.Step(MotorScene.Step);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(controller.MovementHits > 100); // the wall kept being hit while measuring
        Assert.True(motor.GroundingStatus.IsStableOnGround);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_controller_that_keeps_giving_a_bad_velocity_costs_no_allocation_after_its_warning()
    {
        var scene = new MotorScene();
        scene.Floor();
        var (_, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        controller.FixedVelocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        // These steps come before the counter is read, so the cost of the warning stays out of the
        // measurement.
        scene.Run(50);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) scene.World.Step(MotorScene.Step);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
