/*
 * Covers a mixed set of static helpers: plural choice, squared planar distances, clamping, debug
 * rectangles and delayed actions. The first ones are plain functions checked by value. The drawing
 * and delay tests need a current world and advance it with explicit steps, because their results
 * depend on frames and scaled time. The delay helpers only build a routine, and a behaviour has to
 * start it.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class HelpersTests
{
    [Theory]
    [InlineData(0, "3")]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    [InlineData(4, "2")]
    [InlineData(5, "3")]
    [InlineData(11, "3")]
    [InlineData(12, "3")]
    [InlineData(14, "3")]
    [InlineData(19, "3")]
    [InlineData(20, "3")]
    [InlineData(21, "1")]
    [InlineData(22, "2")]
    [InlineData(25, "3")]
    [InlineData(101, "1")]
    [InlineData(104, "2")]
    [InlineData(111, "3")]
    [InlineData(112, "3")]
    [InlineData(-1, "1")]
    [InlineData(-2, "2")]
    [InlineData(-11, "3")]
    [InlineData(int.MaxValue, "3")]  // ...647: ends in 47
    [InlineData(int.MinValue, "3")]  // ...648: has no absolute value, still ends in 48
    public void PluralForm_follows_the_three_form_rule(int n, string expected)
    {
        // Last two digits 11 to 14 take the third form; otherwise a last digit of 1 takes the
        // first, 2 to 4 the second and the rest the third. So 21 gives the first but 111 the
        // third. The sign is ignored.
        Assert.Equal(expected, Helpers.PluralForm(n, "1", "2", "3"));
    }

    [Fact]
    public void Distances_are_squared_and_planar()
    {
        // No square root is taken: 3 x 3 + 4 x 4 = 25 with z ignored, and below it 0 + 3 x 3 = 9
        // with y ignored. Callers must compare against squared limits.
        Assert.Equal(25f, Helpers.DistanceXY(new Vector3(3, 4, 9), Vector3.Zero));
        Assert.Equal(9f, Helpers.DistanceXZ(new Vector3(3, 4, 9), new Vector3(3, -7, 6)));
    }

    [Theory]
    [InlineData(5, 0, 10, 5)]
    [InlineData(-3, 0, 10, 0)]
    [InlineData(12, 0, 10, 10)]
    [InlineData(12, 20, 10, 10)]   // min above max: the upper bound is tested first
    [InlineData(5, 20, 10, 20)]
    public void Clamp_tests_the_upper_bound_first(int value, int min, int max, int expected)
    {
        // With min 20 and max 10, the value 12 is above 10 and returns 10 at once, while 5 passes
        // that test and is then raised to 20.
        Assert.Equal(expected, Helpers.Clamp(value, min, max));
    }

    [Fact]
    public void Clamp_works_for_any_comparable_type()
    {
        Assert.Equal("m", Helpers.Clamp("z", "a", "m"));
        Assert.Equal(TimeSpan.FromSeconds(1), Helpers.Clamp(TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2)));
    }

    [Fact]
    public void DrawRectangle_draws_bottom_top_right_left_for_one_frame()
    {
        var world = new World(1).MakeCurrent();
        var draw = world.GetSystem<RenderingSystem>().debugDraw;
        world.Step(0.02f);

        Helpers.DrawRectangle(new Rect(1, 2, 3, 4), Color.red);

        // The rectangle starts at (1, 2) with width 3 and height 4, so its right edge is x = 4 and
        // its top y = 6. The comparison fixes the order and direction of the lines too.
        Assert.Equal(
            [
                (new Vector3(1, 2, 0), new Vector3(4, 2, 0)),
                (new Vector3(1, 6, 0), new Vector3(4, 6, 0)),
                (new Vector3(4, 2, 0), new Vector3(4, 6, 0)),
                (new Vector3(1, 2, 0), new Vector3(1, 6, 0)),
            ],
            draw.Lines.Select(l => (l.start, l.end)));
        Assert.All(draw.Lines, l => Assert.Equal(Color.red, l.color));

        world.Step(0.02f);
        Assert.Empty(draw.Lines);
    }

    sealed class Host : Behaviour;

    [Fact]
    public void ActionAfterDelay_waits_scaled_time_and_runs_once()
    {
        var world = new World(1).MakeCurrent();
        var host = new GameObject("host").AddComponent<Host>();
        var calls = 0;

        var routine = Helpers.ActionAfterDelay(0.1f, () => calls++);
        Assert.Equal(0, calls); // not started by itself
        host.StartRoutine(routine);

        Time.timeScale = 0f;
        for (var i = 0; i < 20; i++) world.Step(0.02f);
        Assert.Equal(0, calls); // paused: the wait does not advance

        Time.timeScale = 1f;
        // Four steps make 0.08 s, short of the 0.1 s delay; the fifth reaches it. The twenty
        // paused steps before must have added nothing.
        for (var i = 0; i < 4; i++) world.Step(0.02f);
        Assert.Equal(0, calls);
        world.Step(0.02f);
        Assert.Equal(1, calls);
        for (var i = 0; i < 10; i++) world.Step(0.02f);
        Assert.Equal(1, calls);
    }

    sealed class FrameProbe : Behaviour
    {
        public readonly List<string> events = [];
        protected override void OnUpdate() => events.Add($"update {Time.frameCount}");
        protected override void OnLateUpdate() => events.Add($"late {Time.frameCount}");
    }

    [Fact]
    public void ActionAfterEndFrame_runs_after_the_late_update_of_the_same_frame()
    {
        var world = new World(1).MakeCurrent();
        var probe = new GameObject("probe").AddComponent<FrameProbe>();
        world.Step(0.02f);
        // The first step covers start-up and frame 1; clearing here leaves only the frames after
        // the routine is started.
        probe.events.Clear();

        probe.StartRoutine(Helpers.ActionAfterEndFrame(() => probe.events.Add($"action {Time.frameCount}")));
        world.Step(0.02f);
        world.Step(0.02f);

        // The action appears once, after the late update of frame 2, and frame 3 shows that it
        // does not repeat.
        Assert.Equal(["update 2", "late 2", "action 2", "update 3", "late 3"], probe.events);
    }
}
