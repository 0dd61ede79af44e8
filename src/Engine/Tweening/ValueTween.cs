// ValueTween: animates one value through a getter and a setter. The start is read from the getter when the
// tween first reaches its start (after any delay) unless From gave it; a relative end is added to that start.
// The value at any playhead position is computed from the start, end, loop index and ease alone, so
// rewinding or jumping needs no history.
namespace Engine.Tweening;

internal sealed class ValueTween<T, TMath> : ValueTweenCore<T> where TMath : ITweenValueMath<T>
{
    // Either plain delegates (closures of game code) or delegates bound to a state object (the engine's
    // shortcuts pass static lambdas and the transform, so creating them allocates no closure).
    Func<T>? getter;
    Action<T>? setter;
    Func<object, T>? boundGetter;
    Action<object, T>? boundSetter;
    object? bound;

    T endInput = default!;
    T start = default!;
    T end = default!;

    internal void Setup(Func<T> get, Action<T> set, T endValue, float length)
    {
        getter = get;
        setter = set;
        endInput = endValue;
        duration = length;
    }

    internal void Setup(object state, Func<object, T> get, Action<object, T> set, T endValue, float length)
    {
        bound = state;
        boundGetter = get;
        boundSetter = set;
        endInput = endValue;
        duration = length;
    }

    T Get() => boundGetter is not null ? boundGetter(bound!) : getter!();

    void Set(T value)
    {
        if (boundSetter is not null) boundSetter(bound!, value);
        else setter!(value);
    }

    protected override void OnStarted()
    {
        // A target destroyed before the start is never read.
        if (TargetGone) return;
        start = hasFrom ? fromValue : Get();
        end = relative ? TMath.Add(start, endInput) : endInput;
    }

    protected override void MoveWithinCycle(int cycleIndex, float fromTime, float toTime, bool entered, bool callbacks)
    {
        if (TargetGone) return;
        Set(ValueAt(cycleIndex, toTime));
    }

    internal override void RewindToStart()
    {
        cycle = 0;
        cycleTime = 0f;
        if (!TargetGone) Set(ValueAt(0, 0f));
    }

    T ValueAt(int cycleIndex, float time)
    {
        var progress = duration > 0f ? time / duration : 1f;
        if (loopType == LoopType.Yoyo && (cycleIndex & 1) == 1) progress = 1f - progress;
        var eased = EaseFunctions.Evaluate(ease, progress);
        if (loopType == LoopType.Incremental && cycleIndex > 0)
        {
            var offset = TMath.Repeat(TMath.Difference(start, end), cycleIndex);
            return TMath.Lerp(TMath.Add(start, offset), TMath.Add(end, offset), eased);
        }
        return TMath.Lerp(start, end, eased);
    }

    protected override void ResetValues()
    {
        getter = null;
        setter = null;
        boundGetter = null;
        boundSetter = null;
        bound = null;
        endInput = default!;
        start = default!;
        end = default!;
    }
}
