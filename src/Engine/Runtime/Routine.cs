// Routine: the handle of one running iterator. It ends when the iterator ends, when it is stopped, or when
// its behaviour's object is deactivated or destroyed.
using System.Collections;

namespace Engine;

public sealed class Routine
{
    internal static readonly Routine Finished = new(null) { finished = true };

    internal readonly Stack<IEnumerator> stack = new(2);
    internal RoutineWait wait;
    internal double until;
    internal int yieldFrame;
    internal bool yieldedInEndOfFrame;
    internal Routine? waitingOn;
    internal Func<bool>? condition;
    internal bool finished;

    internal Routine(Behaviour? owner) => Owner = owner;

    public Behaviour? Owner { get; }

    public bool IsRunning => !finished;

    internal void Stop()
    {
        if (finished) return;
        finished = true;
        stack.Clear();
        Owner?.routines?.Remove(this);
    }
}

internal enum RoutineWait { NextFrame, ScaledSeconds, RealSeconds, EndOfFrame, Routine, Condition }
