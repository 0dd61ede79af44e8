/*
 * Plays ParticleSystemExt.ScatterAndCollectToTransform in a small world and checks where its two
 * particles stand in chosen frames. Build makes the world, the arguments and the target;
 * FlightWorld.Run arms the routine and steps it; the probe's copies are then read back by frame
 * index. Index 0 shows the start points, so with frames of 0.25 s a scatter of 0.5 s lands in
 * index 2.
 */
using System.Numerics;
using Engine;
using Quillmere.Particles;
using static Vornkit.Tests.Tools.Particles.FlightWorld;

namespace Vornkit.Tests.Tools.Particles;

public class ScatterAndCollectTests
{
    /// <summary>
    /// Build passes no curve offset, so this is the bend the flight has to apply by itself, in both
    /// phases.
    /// </summary>
    static readonly Vector3 Arc = new(0, 5, 0);

    static (FlightWorld, ScatterAndCollectArgs, Transform) Build(float scatter, float delay, float collect, bool stopEmit = false)
    {
        var w = new FlightWorld();
        var target = new GameObject("counter").transform;
        target.position = new Vector3(0, 10, 0);
        var args = new ScatterAndCollectArgs
        {
            scatterFromPositions = [new(0, 0, 0), new(1, 0, 1)],
            scatterToPositions = [new(4, 0, 0), new(-2, 0, 3)],
            collectTo = target,
            collectToOffset = new Vector3(0, 1, 0),
            particlesCount = 2,
            scatterPhaseDuration = scatter,
            delayBetweenPhases = delay,
            collectPhaseDuration = collect,
            stopEmit = stopEmit,
        };
        return (w, args, target);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.25f, false)]
    [InlineData(0f, true)] // the flag means nothing to this flight
    public void Particles_scatter_rest_then_gather_at_the_moving_target(float delay, bool stopEmit)
    {
        var (w, args, target) = Build(0.5f, delay, 0.5f, stopEmit);
        // One frame is right only while a positive delay is no longer than the 0.25 s frame.
        var pauseFrames = delay > 0f ? 1 : 0;
        w.Run(() => ParticleSystemExt.ScatterAndCollectToTransform(w.Fx, args), 3 + pauseFrames);
        target.position = new Vector3(6, 12, 0); // it moves before the collect phase's first frame
        w.Steps(3);

        Assert.Equal(args.GetDuration(), w.Fx.main.duration);
        Assert.All(w.Probe.frames[0], p =>
        {
            Assert.Equal(args.GetDuration(), p.startLifetime);
            Assert.InRange(p.rotation, -3f, 3f);
        });
        Assert.Equal(args.scatterFromPositions, w.Positions(0));
        // Halfway, Bezier comes to 0.75 start + 0.25 end + 0.5 Arc: particle 0 passes (1, 2.5, 0)
        // while scattering and (4.5, 5.75, 0) while gathering.
        for (var i = 0; i < 2; i++)
        {
            Near(Bezier(args.scatterFromPositions[i], args.scatterToPositions[i], Arc, 0.5f), w.Positions(1)[i]);
            Assert.Equal(args.scatterToPositions[i], w.Positions(2 + pauseFrames)[i]); // landed, and resting
            var gathered = new Vector3(6, 13, 0);
            Near(Bezier(args.scatterToPositions[i], gathered, Arc, 0.5f), w.Positions(3 + pauseFrames)[i]);
        }
        // The collect phase starts in the frame after the pause (or after the landing, without one).
        Assert.Equal(w.Positions(2), w.Positions(2 + pauseFrames));
        Assert.False(w.Launcher.routine!.IsRunning);
    }

    [Fact]
    public void With_no_time_at_all_the_flight_ends_in_its_first_step_at_the_start_points()
    {
        var (w, args, _) = Build(0f, 0f, 0f);
        w.Run(() => ParticleSystemExt.ScatterAndCollectToTransform(w.Fx, args), 1);

        Assert.Equal(args.scatterFromPositions, w.Positions(0));
        Assert.False(w.Launcher.routine!.IsRunning);
        Assert.Equal(0, w.World.ExceptionCount);
    }

    [Fact]
    public void A_missing_target_leaves_the_particles_where_they_landed()
    {
        var (w, args, target) = Build(0.25f, 0f, 0.5f);
        using var log = new LogCapture();
        // The target goes before the flight is armed, yet the scatter must still finish: it lands
        // in frame 1, and frame 2, where gathering would begin, must show the same points.
        Object.Destroy(target.gameObject);
        w.Run(() => ParticleSystemExt.ScatterAndCollectToTransform(w.Fx, args), 3);

        Assert.True(log.Contains(LogLevel.Warning, "collect target is missing"));
        Assert.Equal(args.scatterToPositions, w.Positions(2));
        Assert.False(w.Launcher.routine!.IsRunning);
    }
}
