/*
 * Checks the routine that emits particles at given start points and flies them along bent curves
 * to their finish points. FlightWorld runs the routine and keeps the particles of each frame, so
 * the tests compare positions by frame index. A frame shows the flight time gathered up to the
 * frame before: frame 0 is the start, and with a duration of 1 frame 2 is halfway. Further tests
 * change the arguments, the time scale or the particles in mid-flight, or pass arguments that must
 * be refused.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Quillmere.Particles;
using static Vornkit.Tests.Tools.Particles.FlightWorld;

namespace Vornkit.Tests.Tools.Particles;

public class CurveMovementTests
{
    /// <summary>
    /// The halfway point expected below, (2.5, 2.5, 0), fits a quadratic curve with its control
    /// point at (0, 5, 0): 0.25 * (0, 0, 0) + 0.5 * (0, 5, 0) + 0.25 * (10, 0, 0).
    /// </summary>
    static readonly Vector3 Bend = new(0, 5, 0);

    /// <summary>
    /// Gives a new object on each call, because some tests change the arguments while the flight is
    /// running.
    /// </summary>
    static CurveMovementArgs Args(float duration) => new()
    {
        startPositions = [new(0, 0, 0), new(1, 2, 3)],
        finishPositions = [new(10, 0, 0), new(-4, 6, 0)],
        particlesCount = 2,
        duration = duration,
        curveOffset = Bend,
    };

    [Fact]
    public void Particles_are_created_at_their_starts_and_fly_the_bent_curve_frame_by_frame()
    {
        var w = new FlightWorld();
        var args = Args(1f);
        w.Run(() => ParticleSystemExt.CurveMovement(w.Fx, args), 5);

        var first = w.Probe.frames[0];
        Assert.Equal(2, first.Length);
        Assert.All(first, p =>
        {
            Assert.Equal(1f, p.startLifetime);
            Assert.Equal(1f, p.remainingLifetime);
            Assert.Equal(2f, p.startSize);
            Assert.Equal(w.StartColour, p.startColor);
        });
        // The flight writes its own duration and lifetime into the effect; the test of refused
        // arguments expects the duration to stay at 5.
        Assert.Equal(1f, w.Fx.main.duration);
        Assert.Equal(1f, w.Fx.main.startLifetime);
        Assert.Equal(args.startPositions, w.Positions(0));

        // One quarter of the flight per frame; the halfway point of (0,0,0) -> (10,0,0) bent by (0,5,0).
        Near(new Vector3(2.5f, 2.5f, 0f), w.Positions(2)[0]);
        for (var frame = 1; frame <= 3; frame++)
            for (var i = 0; i < 2; i++)
                Near(Bezier(args.startPositions[i], args.finishPositions[i], Bend, frame * 0.25f), w.Positions(frame)[i]);

        // Their lifetime is the flight's: they are gone when it ends, and the effect was never stopped.
        Assert.Empty(w.Probe.frames[4]);
        Assert.False(w.Launcher.routine!.IsRunning);
    }

    [Fact]
    public void A_zero_duration_puts_the_particles_at_their_finish_points_in_the_first_step()
    {
        var w = new FlightWorld();
        var args = Args(0f);
        w.Run(() => ParticleSystemExt.CurveMovement(w.Fx, args), 1);

        // Compared exactly: with no time to fly, the particles are put on the finish points and
        // not on a rounded curve value.
        Assert.Equal(args.finishPositions, w.Positions(0));
        Assert.False(w.Launcher.routine!.IsRunning);
    }

    [Fact]
    public void The_arguments_are_read_every_frame_so_a_shortened_flight_lands_at_once()
    {
        var w = new FlightWorld();
        var args = Args(1f);
        w.Run(() => ParticleSystemExt.CurveMovement(w.Fx, args), 2); // 0.5 s flown
        args.duration = 0.5f;
        args.finishPositions = [new(20, 0, 0), new(0, 0, 20)];
        // This step reaches 0.5 s, which is now the whole duration, so the flight ends there on
        // the new finish points. Arguments copied at the start would give the old halfway point.
        w.Steps(1);

        Assert.Equal(args.finishPositions, w.Positions(2));
        Assert.False(w.Launcher.routine!.IsRunning);
    }

    [Fact]
    public void A_paused_game_holds_the_particles_in_place()
    {
        var w = new FlightWorld();
        var args = Args(1f);
        w.Run(() => ParticleSystemExt.CurveMovement(w.Fx, args), 2);
        Time.timeScale = 0f;
        // These are frames 2 to 11, and the two steps after the pause are 12 and 13. Frame 12
        // still shows the halfway point, since its own time counts only from frame 13 on.
        w.Steps(10);
        Time.timeScale = 1f;
        w.Steps(2);

        // Halfway (reached in the first paused frame) until the game runs again, with nothing aged meanwhile.
        for (var frame = 2; frame <= 12; frame++)
        {
            Assert.Equal(w.Positions(2), w.Positions(frame));
            Assert.Equal(0.5f, w.Probe.frames[frame][0].remainingLifetime);
        }
        Near(Bezier(args.startPositions[0], args.finishPositions[0], Bend, 0.75f), w.Positions(13)[0]);
    }

    [Fact]
    public void A_particle_that_is_gone_is_not_brought_back()
    {
        var w = new FlightWorld();
        var args = Args(1f);
        w.Run(() => ParticleSystemExt.CurveMovement(w.Fx, args), 1);
        var buffer = new Particle[2];
        w.Fx.GetParticles(buffer);
        // Writing back one particle of two drops the second. The flight must then move only what
        // is left, although particlesCount is still 2.
        w.Fx.SetParticles(buffer, 1); // the second one ends early
        w.Steps(2);

        Assert.Single(w.Probe.frames[1]);
        Assert.Single(w.Probe.frames[2]);
        Near(Bezier(args.startPositions[0], args.finishPositions[0], Bend, 0.5f), w.Positions(2)[0]);
    }

    /// <summary>
    /// The arrays need at least particlesCount entries, and a missing array is refused like one
    /// that is too short.
    /// </summary>
    public static TheoryData<string, CurveMovementArgs?> Refused => new()
    {
        { "no arguments", null },
        { "negative count", new CurveMovementArgs { particlesCount = -1, duration = 1 } },
        { "too few finish points", new CurveMovementArgs { particlesCount = 2, duration = 1, startPositions = new Vector3[2], finishPositions = new Vector3[1] } },
        { "no start points", new CurveMovementArgs { particlesCount = 1, duration = 1, startPositions = null!, finishPositions = new Vector3[1] } },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Unusable_arguments_are_reported_and_leave_the_effect_alone(string why, CurveMovementArgs? args)
    {
        var w = new FlightWorld();
        using var log = new LogCapture();
        w.Run(() => ParticleSystemExt.CurveMovement(w.Fx, args!), 2);

        Assert.True(log.Contains(LogLevel.Error, "ParticleSystemExt.CurveMovement"), why);
        // The checks come before the first change to the effect: its duration is still 5, and
        // nothing was emitted or played. The problem is logged and does not surface as an
        // exception in the world.
        Assert.Equal(5f, w.Fx.main.duration);
        Assert.Equal(0, w.Fx.particleCount);
        Assert.False(w.Fx.isPlaying);
        Assert.Equal(0, w.World.ExceptionCount);
    }
}
