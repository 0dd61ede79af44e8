// Wait: what a routine may yield. null waits for the next frame; a nested IEnumerator runs to its end first;
// a Routine waits until that routine has finished.
namespace Engine;

public static class Wait
{
    /// <summary>Seconds of scaled time: does not advance while the time scale is 0.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realTime: false);

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, realTime: true);

    /// <summary>Resumes after the frame has been drawn, in the same frame.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Resumes on the first frame where the condition holds.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition ?? throw new ArgumentNullException(nameof(condition)));

    public static WaitUntil While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new WaitUntil(() => !condition());
    }
}

public sealed class WaitSeconds(float seconds, bool realTime)
{
    public float seconds { get; } = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
    public bool realTime { get; } = realTime;
}

public sealed class WaitEndOfFrame { internal WaitEndOfFrame() { } }

public sealed class WaitUntil(Func<bool> condition)
{
    internal Func<bool> Condition { get; } = condition;
}
