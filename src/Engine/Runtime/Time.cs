// Time: the clock of the current world, as game code reads it.
// Contract: deltaTime is the frame's step clamped to maximumDeltaTime and multiplied by timeScale; inside the
// physics step it reads the fixed step instead. That clamp is the one rule for a long frame: physics runs
// every fixed step of the clamped, scaled time, so the physics clock never drifts from the scaled one. The
// unscaled readings ignore timeScale (and the clamp), which is what real-time waits and UI animations use
// while the game is paused. Without a current world every reading throws the one no-world error.
namespace Engine;

public static class Time
{
    static TimeState State => World.RequireCurrent("Time").time;

    public static float deltaTime => State.inPhysicsStep ? State.fixedDeltaTime : State.deltaTime;
    public static float unscaledDeltaTime => State.unscaledDeltaTime;
    public static float time => State.inPhysicsStep ? State.fixedTime : State.time;
    public static float unscaledTime => State.unscaledTime;
    public static float realtimeSinceStartup => State.unscaledTime;
    public static float fixedTime => State.fixedTime;
    public static int frameCount => State.frameCount;
    public static bool inFixedTimeStep => State.inPhysicsStep;

    /// <summary>Fraction of the way from the last physics step to the next, for drawing between steps.</summary>
    public static float physicsInterpolation => State.fixedDeltaTime > 0 ? Math.Clamp(State.accumulator / State.fixedDeltaTime, 0f, 1f) : 1f;

    public static float fixedDeltaTime
    {
        get => State.fixedDeltaTime;
        set => State.fixedDeltaTime = value;
    }

    public static float maximumDeltaTime
    {
        get => State.maximumDeltaTime;
        set => State.maximumDeltaTime = value;
    }

    /// <summary>0 pauses everything that runs on scaled time; negative or non-finite values are refused.</summary>
    public static float timeScale
    {
        get => State.timeScale;
        set => State.timeScale = value;
    }
}

/// <summary>
/// One world's clock. The world writes the frame's readings; the three settings go through checked setters,
/// so a bad value (NaN, infinite, out of range) is refused with a log line and the clock stays finite.
/// </summary>
public sealed class TimeState
{
    float timeScaleValue = 1f;
    float fixedDeltaTimeValue = 0.02f;
    float maximumDeltaTimeValue = 1f / 3f;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    // Clocks accumulate in double so that long sessions keep millisecond precision.
    public double timeExact { get; internal set; }
    public double unscaledTimeExact { get; internal set; }
    public double fixedTimeExact { get; internal set; }
    public float time => (float)timeExact;
    public float unscaledTime => (float)unscaledTimeExact;
    public float fixedTime => (float)fixedTimeExact;
    public int frameCount { get; internal set; }

    /// <summary>0 pauses everything that runs on scaled time; negative or non-finite values are refused.</summary>
    public float timeScale
    {
        get => timeScaleValue;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) { Log.Error($"timeScale must be a finite value of 0 or more; {value} ignored."); return; }
            timeScaleValue = value;
        }
    }

    public float fixedDeltaTime
    {
        get => fixedDeltaTimeValue;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Log.Error($"fixedDeltaTime must be positive; {value} ignored."); return; }
            fixedDeltaTimeValue = value;
        }
    }

    /// <summary>The one clamp of a long frame (a stall): scaled time and physics both advance by at most this.</summary>
    public float maximumDeltaTime
    {
        get => maximumDeltaTimeValue;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) { Log.Error($"maximumDeltaTime must be positive; {value} ignored."); return; }
            maximumDeltaTimeValue = value;
        }
    }

    internal float accumulator;

    /// <summary>Waits due within this much count as due, so 5 steps of 0.02 reach 0.1.</summary>
    internal const double Tolerance = 1e-5;
    internal bool inPhysicsStep;
}
