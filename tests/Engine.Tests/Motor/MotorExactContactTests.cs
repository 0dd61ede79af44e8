using System.Numerics;

namespace Engine.Tests.Motor;

public class MotorExactContactTests
{
    // The game spawns its player with the feet exactly on the floor's top; touching must not pin it in place.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(10f, 0.001f)]
    [InlineData(10f, -0.001f)]
    [InlineData(0f, 0.01f)]
    public void A_character_standing_at_or_near_the_floor_top_walks(float floorTop, float feetAboveTop)
    {
        var scene = new MotorScene();
        scene.Floor(floorTop);
        var (motor, controller) = scene.Character(new Vector3(0f, floorTop + feetAboveTop, -12f));
        controller.DesiredVelocity = new Vector3(5f, 0f, 0f);

        scene.Run(50); // one second

        Assert.True(motor.TransientPosition.X > 4f, $"walked only to x {motor.TransientPosition.X}");
        Assert.True(motor.GroundingStatus.IsStableOnGround);
        Assert.InRange(motor.TransientPosition.Y, floorTop - 1e-3f, floorTop + 0.02f);
    }
}
