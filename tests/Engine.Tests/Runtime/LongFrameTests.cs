namespace Engine.Tests.Runtime;

public class LongFrameTests
{
    // One rule for a long frame: it is clamped to maximumDeltaTime once, and physics then runs every fixed step
    // of the clamped, scaled time, so the physics clock never falls behind the scaled clock.
    [Theory]
    [InlineData(0.2f, 1f)]
    [InlineData(0.3f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 2f)]
    public void Scaled_time_and_physics_time_stay_together_through_long_frames(float frame, float timeScale)
    {
        var world = new World().MakeCurrent();
        Time.timeScale = timeScale;

        for (var i = 0; i < 20; i++) world.Step(frame);

        var expected = 20 * MathF.Min(frame, Time.maximumDeltaTime) * timeScale;
        Assert.Equal(expected, Time.time, 3);
        Assert.InRange(Time.time - Time.fixedTime, -1e-4f, Time.fixedDeltaTime);
    }
}
