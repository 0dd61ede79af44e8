using System.Numerics;
using Engine;
using Quillmere.Particles;
using static Vornkit.Tests.Tools.Particles.FlightWorld;

namespace Vornkit.Tests.Tools.Particles;

public class SequentialMovementTests
{
    static readonly Vector3 Arc = new(0, 5, 0);

    static (FlightWorld, SequentialParticlesMovementArgs) Build(int count, float lifetime, float interval)
    {
        var w = new FlightWorld();
        w.Fx.Emit(5); // left over from an earlier use: the stream starts from an empty effect
        var from = new GameObject("chest").transform;
        var to = new GameObject("wallet").transform;
        to.position = new Vector3(8, 0, 0);
        var args = new SequentialParticlesMovementArgs
        {
            from = from, fromOffset = new Vector3(0, 1, 0),
            to = to, toOffset = new Vector3(0, 0, 1),
            particlesCount = count, particleLifetime = lifetime, delayBetweenParticles = interval,
        };
        return (w, args);
    }

    static string LiveCounts(FlightWorld w) => string.Join(",", w.Probe.frames.Select(f => f.Length));

    // Frames of 0.25 s; the frame that starts the stream releases nothing, the next one releases the first.
    [Theory]
    [InlineData(4, 1f, 0f, 9, "0,1,2,3,4,3,2,1,0")]      // no interval: one a frame, then each lives four frames
    [InlineData(3, 1f, 0.5f, 7, "0,1,2,2,3,2,1")]        // due at 0, 0.5, 1.0 s of the stream
    [InlineData(3, 1f, 0.05f, 5, "0,1,2,3,3")]           // frames longer than the interval: still one a frame
    [InlineData(0, 1f, 0.1f, 3, "0,0,0")]                // nothing to release
    public void Particles_are_released_one_at_a_time_on_schedule(int count, float lifetime, float interval, int frames, string expected)
    {
        var (w, args) = Build(count, lifetime, interval);
        w.Run(() => ParticleSystemExt.SequentialParticlesMovementToTransform(w.Fx, args), frames);

        Assert.Equal(expected, LiveCounts(w));
        Assert.Equal(args.GetDuration(), w.Fx.main.duration);
        if (count == 0) Assert.False(w.Launcher.routine!.IsRunning);
    }

    [Fact]
    public void Each_particle_sits_on_the_shared_arc_by_its_age_and_follows_the_moving_ends()
    {
        var (w, args) = Build(2, 1f, 0.25f);
        args.from!.position = new Vector3(0, 0, 0);
        w.Run(() => ParticleSystemExt.SequentialParticlesMovementToTransform(w.Fx, args), 3);

        // Released this frame: the source's place when the stream began, without its offset, and the flight's lifetime.
        var fresh = w.Probe.frames[2][1];
        Assert.Equal(Vector3.Zero, fresh.position);
        Assert.Equal(1f, fresh.startLifetime);
        Assert.Equal(2f, fresh.startSize);
        Assert.Equal(w.StartColour, fresh.startColor);

        args.to!.position = new Vector3(8, 4, 0);
        w.Steps(1);
        var start = new Vector3(0, 1, 0);
        var end = new Vector3(8, 4, 1);
        Near(Bezier(start, end, Arc, 0.5f), w.Positions(3)[0]); // released two frames ago
        Near(Bezier(start, end, Arc, 0.25f), w.Positions(3)[1]);
        Near(new Vector3(2f, 4.25f, 0.25f), w.Positions(3)[0]);
    }

    [Fact]
    public void Stopping_the_stream_releases_nothing_more_and_lets_the_flying_ones_finish()
    {
        var (w, args) = Build(5, 1f, 0f);
        w.Run(() => ParticleSystemExt.SequentialParticlesMovementToTransform(w.Fx, args), 3);
        args.stopEmit = true;
        w.Steps(5);

        Assert.Equal("0,1,2,2,2,1,0,0", LiveCounts(w));
        Assert.True(w.Launcher.routine!.IsRunning); // the stream's time (5 s) is not over
    }

    [Fact]
    public void A_stream_without_a_target_is_refused()
    {
        var (w, args) = Build(3, 1f, 0f);
        args.to = null;
        using var log = new LogCapture();
        w.Run(() => ParticleSystemExt.SequentialParticlesMovementToTransform(w.Fx, args), 2);

        Assert.True(log.Contains(LogLevel.Error, "SequentialParticlesMovementToTransform"));
        Assert.Equal(5, w.Fx.particleCount); // untouched
    }
}
