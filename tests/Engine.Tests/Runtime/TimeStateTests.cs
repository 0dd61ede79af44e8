/*
 * Checks two refusals: a time scale that is not finite or is negative, and the use of Random while
 * no world is current.
 */
using Engine.Tests.Support;

namespace Engine.Tests.Runtime;

public class TimeStateTests
{
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_bad_time_scale_set_on_the_world_state_is_refused_and_the_clock_stays_finite(float scale)
    {
        var world = new World().MakeCurrent();
        using var log = new LogCapture();

        world.TimeState.timeScale = scale;
        world.Step(0.02f);
        world.TimeState.timeScale = 1f;
        world.Step(0.02f);

        // The refused value leaves the scale at 1, so both frames count in full: 0.02 + 0.02 =
        // 0.04. A NaN let in once would stay in the sum.
        Assert.Equal(0.04f, Time.time, 4);
        Assert.True(log.Contains(LogLevel.Error, "timeScale"));
    }

    [Fact]
    public void The_random_facade_without_a_current_world_refuses_rather_than_seeding_from_the_clock()
    {
        var thrown = NoWorld.Run(() => _ = Random.value);

        var error = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("No world is current", error.Message);
    }
}
