/*
 * Checks how MetaballRenderer creates its random balls and moves them between the walls x = -3 to
 * 3 and y = -2 to 1. Make builds a renderer whose balls exist at once, so a test can overwrite a
 * ball's position and velocity before the first step. Each step then moves the balls by the frame
 * time, turns them at the walls and rebuilds the surface.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Metaballs;

namespace Vornkit.Tests.Metaballs;

public class MetaballRendererTests
{
    static MetaballRenderer Make(World world, int balls = 6, int grid = 80)
    {
        MetaballRenderer? renderer = null;
        // The ball count and grid must be set before the renderer's creation step reads them, so
        // the object is built suspended.
        world.BuildSuspended(() =>
        {
            var go = new GameObject("liquid");
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            renderer = go.AddComponent<MetaballRenderer>();
            renderer.numberOfBalls = balls;
            renderer.gridResolution = new Vector2(grid, grid);
        });
        return renderer!;
    }

    [Fact]
    public void Balls_are_drawn_from_the_seeded_random_in_a_fixed_order()
    {
        var world = new World(42).MakeCurrent();
        var renderer = Make(world, 4);
        var random = new RandomService(42);

        Assert.Equal(4, renderer.metaballs.Count);
        // Seven draws belong to each ball, in this order. As each draw advances the generator,
        // swapping or adding one changes the values of this ball and of those after it.
        foreach (var ball in renderer.metaballs)
        {
            var x = random.Range(-3f, 3f);
            var y = random.Range(-2f, 1f);
            var speedX = random.Range(0.01f, 0.5f);
            var signX = random.Range(0f, 1f) > 0.5f ? 1f : -1f;
            var speedY = random.Range(0.01f, 0.5f);
            var signY = random.Range(0f, 1f) > 0.5f ? 1f : -1f;
            var radius = random.Range(0.2f, 0.7f);
            Assert.Equal(new Vector3(x, y, 0f), ball.position);
            Assert.Equal(new Vector3(speedX * signX, speedY * signY, 0f), ball.velocity);
            Assert.Equal(radius, ball.radius);
        }
    }

    /// <summary>
    /// In the first case x goes from 2.99 to 2.99 + 0.5 * 0.1 = 3.04, past 3, so its velocity
    /// becomes -0.5. In the corner case y also passes -2, reaching -2.03.
    /// </summary>
    [Theory]
    [InlineData(2.99f, 0f, 0.5f, 0.2f, -0.5f, 0.2f)]   // past the right edge: only x turns
    [InlineData(-2.99f, 0f, -0.5f, 0.2f, 0.5f, 0.2f)]  // past the left edge
    [InlineData(0f, 0.99f, 0.3f, 0.4f, 0.3f, -0.4f)]   // past the top (y = 1): only y turns
    [InlineData(2.99f, -1.99f, 0.5f, -0.4f, -0.5f, 0.4f)] // a corner turns both
    [InlineData(1f, 0f, 0.5f, 0.2f, 0.5f, 0.2f)]       // inside: nothing turns
    public void A_bounce_turns_only_the_crossed_axis(float x, float y, float vx, float vy, float expectVx, float expectVy)
    {
        var world = new World(1).MakeCurrent();
        var renderer = Make(world, 1);
        var ball = renderer.metaballs[0];
        ball.position = new Vector3(x, y, 0f);
        ball.velocity = new Vector3(vx, vy, 0f);
        world.Step(0.1f);

        // The ball moves with its old velocity and turns afterwards, so it ends the frame outside
        // the wall.
        Assert.Equal(new Vector3(x + vx * 0.1f, y + vy * 0.1f, 0f), ball.position); // not pulled back
        Assert.Equal(new Vector3(expectVx, expectVy, 0f), ball.velocity);
    }

    [Fact]
    public void A_ball_that_overshot_comes_back_even_when_frames_get_shorter()
    {
        var world = new World(1).MakeCurrent();
        var renderer = Make(world, 1);
        var ball = renderer.metaballs[0];
        ball.position = new Vector3(2.99f, 0f, 0f);
        ball.velocity = new Vector3(0.5f, 0f, 0f);
        world.Step(0.1f); // to 3.04, turned
        // Each short step brings the ball back by only 0.005, so it is still beyond the wall for
        // several frames. Turning it whenever it is outside would flip it back and forth there; it
        // must turn only while heading outwards. After ten steps x is about 2.99.
        for (var i = 0; i < 10; i++) world.Step(0.01f);
        Assert.True(ball.position.X < 3f, $"x = {ball.position.X}");
        Assert.Equal(-0.5f, ball.velocity.X);
    }

    [Fact]
    public void Balls_stay_within_a_frame_of_travel_of_the_bounds()
    {
        var world = new World(7).MakeCurrent();
        var renderer = Make(world, 6, grid: 12);
        const float dt = 1f / 60f;
        // The highest speed drawn on an axis is 0.5, so a ball can pass a wall by at most one
        // frame of that travel. The small extra term absorbs float rounding.
        const float slack = 0.5f * dt + 1e-5f;
        for (var frame = 0; frame < 3000; frame++)
        {
            world.Step(dt);
            foreach (var ball in renderer.metaballs)
            {
                Assert.InRange(ball.position.X, -3f - slack, 3f + slack);
                Assert.InRange(ball.position.Y, -2f - slack, 1f + slack);
                Assert.Equal(0f, ball.position.Z);
            }
        }
        Assert.True(renderer.surfaceVertexCount > 0);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var world = new World(5).MakeCurrent();
        var renderer = Make(world, 6);
        // The warm-up steps come first so that one-time allocations fall outside the measurement.
        for (var i = 0; i < 10; i++) world.Step(1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) world.Step(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this check a renderer that drew nothing would pass as free of allocations.
        Assert.True(renderer.surfaceVertexCount > 0);
    }

    [Fact]
    public void Time_scale_zero_holds_the_balls_still()
    {
        var world = new World(1).MakeCurrent();
        var renderer = Make(world, 3);
        world.Step(1f / 60f);
        // ToArray takes copies of the position values, so later movement could not change the
        // snapshot.
        var before = renderer.metaballs.Select(b => b.position).ToArray();
        Time.timeScale = 0f;
        for (var i = 0; i < 10; i++) world.Step(1f / 60f);
        Assert.Equal(before, renderer.metaballs.Select(b => b.position).ToArray());
    }
}
