/*
 * Checks UIBaseParticles.CurveMovement, which bends live particles towards finish points and
 * colours, then hides the effect and calls back. Setup puts two known particles into a playing
 * effect and advances one frame; its Fly starts the routine through CoinFlights, and Steps moves
 * time on in quarter seconds. The flight is started between frames, so a flight of 1 s ends in the
 * fourth step after Fly. Setup.Calls counts the callbacks.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Particles;
using Quillmere.FrameworkUI;

namespace Vornkit.Tests.Tools.Particles;

/// <summary>A UI particles manager as the game derives one: it flies coins to the wallet.</summary>
internal sealed class CoinFlights : UIBaseParticles
{
    /// <summary>
    /// Hands back the routine's handle, so a test can ask whether the flight is still running after
    /// it should have ended.
    /// </summary>
    public Routine Fly(ParticleSystem coins, int count, Vector3 offset, Vector3[] finish, Color32[] colours, float duration, Action? done) =>
        StartRoutine(CurveMovement(coins, count, offset, finish, colours, duration, done));
}

public class UIBaseParticlesTests
{
    const float Frame = 0.25f;
    static readonly Vector3 Bend = new(0, 100, 9);

    sealed class Setup
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so this world is current by the
        /// time the GameObjects are made.
        /// </summary>
        public readonly World World = new World(3).MakeCurrent();
        public readonly ParticleSystem Coins;
        public readonly CoinFlights Manager;
        public int Calls;

        public Setup()
        {
            Coins = new GameObject("coins").AddComponent<ParticleSystem>();
            Coins.emission.enabled = false;
            Coins.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            // Ten seconds of life outlast the flight, so particles do not die on the way. With
            // emission off, these two are the whole effect.
            Coins.SetParticles(
            [
                new Particle { position = new(100, 200, 7), startColor = new(0, 0, 0, 255), remainingLifetime = 10, startLifetime = 10 },
                new Particle { position = new(0, 0, 0), startColor = new(10, 20, 30, 40), remainingLifetime = 10, startLifetime = 10 },
            ]);
            // The effect has to be playing here, or the later check that the flight stopped it
            // would prove nothing.
            Coins.Play();
            Manager = new GameObject("ui root").AddComponent<CoinFlights>();
            World.Step(Frame);
        }

        /// <summary>
        /// The depths differ from zero here, in Bend and in the first particle's start, so a flat
        /// result shows that depth is dropped.
        /// </summary>
        public static readonly Vector3[] Finish = [new(300, 600, 5), new(50, 50, 50)];
        public static readonly Color32[] Colours = [new(255, 101, 3, 0), new(10, 20, 30, 40)];

        public Routine Fly(float duration = 1f, Vector3[]? finish = null, Color32[]? colours = null, bool withCallback = true) =>
            Manager.Fly(Coins, 2, Bend, finish ?? Finish, colours ?? Colours, duration, withCallback ? () => Calls++ : null);

        public void Steps(int n) { for (var i = 0; i < n; i++) World.Step(Frame); }
    }

    [Fact]
    public void Particles_curve_in_the_ui_plane_and_fade_to_their_finish_colours()
    {
        var s = new Setup();
        s.Fly();
        s.Steps(2); // steps run after each frame is drawn: a quarter of the flight each

        var p = s.Coins.liveParticles;
        Assert.Equal(2, p.Length);
        // Halfway along the curve from (100, 200) bent by (0, 100) to (300, 600); depth flattened.
        Assert.Equal(new Vector3(150, 350, 0), p[0].position);
        Assert.Equal(new Color32(127, 50, 1, 127), p[0].startColor); // each channel cut down, not rounded
        Assert.Equal(new Vector3(12.5f, 62.5f, 0), p[1].position);
        Assert.Equal(Setup.Colours[1], p[1].startColor);
        Assert.True(s.Coins.gameObject.activeSelf);
        Assert.Equal(0, s.Calls);

        s.Steps(1);
        Assert.Equal(0, s.Calls);
        s.Steps(1);
        Assert.False(s.Coins.gameObject.activeSelf);
        Assert.True(s.Coins.isStopped);
        Assert.Equal(1, s.Calls);
        // Further frames after the end must not call back a second time.
        s.Steps(3);
        Assert.Equal(1, s.Calls);
    }

    /// <summary>
    /// TooFewColours gives one colour for two particles. That case and ZeroDuration must finish
    /// inside Fly itself, before any frame is stepped.
    /// </summary>
    public enum Ending { NoParticleLeft, NoCallback, ZeroDuration, TooFewColours }

    [Theory]
    [InlineData(Ending.NoParticleLeft, 4, 1)]
    [InlineData(Ending.NoCallback, 4, 0)]
    [InlineData(Ending.ZeroDuration, 0, 1)]
    [InlineData(Ending.TooFewColours, 0, 1)]
    public void The_flight_always_ends_by_hiding_the_effect_and_calling_back(Ending ending, int framesToEnd, int calls)
    {
        var s = new Setup();
        using var log = new LogCapture();
        var routine = s.Fly(
            duration: ending == Ending.ZeroDuration ? 0f : 1f,
            colours: ending == Ending.TooFewColours ? [new Color32(1, 2, 3, 4)] : null,
            withCallback: ending != Ending.NoCallback);
        // Emptied only after the flight has begun, so it must run its full four frames with
        // nothing to move.
        if (ending == Ending.NoParticleLeft) s.Coins.Clear();

        if (framesToEnd > 0)
        {
            s.Steps(framesToEnd - 1);
            Assert.True(s.Coins.gameObject.activeSelf);
            s.Steps(1);
        }
        Assert.False(routine.IsRunning);
        Assert.False(s.Coins.gameObject.activeSelf);
        Assert.Equal(calls, s.Calls);
        Assert.Equal(0, s.World.ExceptionCount);
        Assert.Equal(ending == Ending.TooFewColours, log.Contains(LogLevel.Error, "UIBaseParticles.CurveMovement"));
    }
}
