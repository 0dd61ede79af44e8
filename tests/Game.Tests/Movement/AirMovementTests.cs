using System.Numerics;

namespace Game.Tests.Movement;

public class AirMovementTests
{
    const float Tolerance = 1e-4f;
    const float Dt = MovementScene.Step;
    static readonly Vector3 HighUp = new(0f, MovementScene.FloorTop + 20f, 0f);
    static float DragFactor => 1f / (1f + 0.1f * Dt);

    [Fact]
    public void Falling_from_rest_without_input_gains_gravity_times_dt_less_drag()
    {
        var scene = new MovementScene(HighUp);
        scene.Frame();

        Assert.False(scene.Motor.GroundingStatus.FoundAnyGround);
        Assert.Equal(-30f * Dt * DragFactor, scene.Motor.Velocity.Y, Tolerance);
        Assert.Equal(0f, scene.Motor.Velocity.X, Tolerance);
        Assert.Equal(0f, scene.Motor.Velocity.Z, Tolerance);
    }

    // Initial planar velocity, stick, expected planar velocity before drag after one step.
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0.3f, 0f)]      // from rest: AirAccelerationSpeed × dt
    [InlineData(14.9f, 0f, 1f, 0f, 15f, 0f)]    // pushed up to the cap, not past it
    [InlineData(20f, 0f, 1f, 0f, 20f, 0f)]      // above the cap: no push along it
    [InlineData(20f, 0f, 0f, 1f, 20f, 0.3f)]    // above the cap: input may still turn it
    [InlineData(20f, 0f, -1f, 0f, 19.7f, 0f)]   // and slow it
    public void Air_input_cannot_raise_the_planar_speed_past_15(float vx, float vz, float right, float forward, float ex, float ez)
    {
        var scene = new MovementScene(HighUp);
        scene.Motor.BaseVelocity = new Vector3(vx, 0f, vz);
        scene.Frame(right, forward);

        var v = scene.Motor.Velocity;
        Assert.Equal(ex * DragFactor, v.X, Tolerance);
        Assert.Equal(ez * DragFactor, v.Z, Tolerance);
        Assert.Equal(-30f * Dt * DragFactor, v.Y, Tolerance);
    }

    [Fact]
    public void Steady_air_input_holds_the_planar_speed_at_the_cap()
    {
        var scene = new MovementScene(new Vector3(0f, MovementScene.FloorTop + 500f, 0f));
        scene.Frames(150, right: 1f);
        var planar = new Vector2(scene.Motor.Velocity.X, scene.Motor.Velocity.Z).Length();
        Assert.True(planar <= 15f + 1e-3f, $"planar speed {planar}");
        Assert.True(planar > 14.9f, $"planar speed {planar}");
    }
}
