namespace Engine.Tests.Runtime;

public class StageGuardTests
{
    sealed class ThrowsOnInput : WorldSystem
    {
        protected override void OnInput() => throw new InvalidOperationException("input stage broke");
    }

    sealed class Counter : Behaviour
    {
        public int updates;
        protected override void OnUpdate() => updates++;
    }

    [Fact]
    public void An_exception_in_a_system_input_stage_is_reported_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var world = new World().MakeCurrent();
        world.GetSystem<ThrowsOnInput>();
        var counter = new GameObject("counter").AddComponent<Counter>();

        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(2, counter.updates);
        Assert.Equal(2, world.ExceptionCount);
        Assert.True(log.Contains(LogLevel.Error, "input stage broke"));
    }
}
