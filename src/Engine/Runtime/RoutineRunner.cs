// RoutineRunner: resumes the routines of one world. The Routines stage resumes routines waiting for the
// next frame, for seconds or for other routines; the EndOfFrame stage resumes those waiting for the end of the frame.
// A routine always waits at least until the next frame for null and for seconds, so a loop of yields
// cannot hang a frame.
using System.Collections;

namespace Engine;

internal sealed class RoutineRunner(World world)
{
    readonly List<Routine> running = new();
    bool inEndOfFrame;

    public int Count => running.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        routine.stack.Push(body);
        (owner.routines ??= new List<Routine>(2)).Add(routine);
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void RunFrame()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.finished && IsReady(r)) Advance(r);
        }
        Prune();
    }

    public void RunEndOfFrame()
    {
        inEndOfFrame = true;
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.finished && r.wait == RoutineWait.EndOfFrame && !(r.yieldedInEndOfFrame && r.yieldFrame == world.time.frameCount))
                Advance(r);
        }
        inEndOfFrame = false;
        Prune();
    }

    bool IsReady(Routine r)
    {
        var t = world.time;
        return r.wait switch
        {
            RoutineWait.NextFrame => t.frameCount > r.yieldFrame,
            RoutineWait.ScaledSeconds => t.frameCount > r.yieldFrame && t.timeExact + TimeState.Tolerance >= r.until,
            RoutineWait.RealSeconds => t.frameCount > r.yieldFrame && t.unscaledTimeExact + TimeState.Tolerance >= r.until,
            RoutineWait.Routine => r.waitingOn is null || r.waitingOn.finished,
            RoutineWait.Condition => Evaluate(r),
            _ => false,
        };
    }

    static bool Evaluate(Routine r)
    {
        try { return r.condition is null || r.condition(); }
        catch (Exception e)
        {
            World.ReportException(e, r.Owner, "routine wait condition");
            r.Stop();
            return false;
        }
    }

    void Advance(Routine r)
    {
        while (!r.finished && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                World.ReportException(e, r.Owner, "routine");
                r.Stop();
                return;
            }
            if (r.finished) return; // stopped from inside its own body
            if (!moved)
            {
                r.stack.Pop();
                continue; // a nested routine ended: its caller continues in the same frame
            }
            if (Interpret(r, top.Current)) return;
        }
        r.finished = true;
        r.Owner?.routines?.Remove(r);
    }

    // Returns true when the routine now waits; false to keep running it (a nested iterator was pushed).
    bool Interpret(Routine r, object? yielded)
    {
        var t = world.time;
        r.yieldFrame = t.frameCount;
        r.yieldedInEndOfFrame = inEndOfFrame;
        r.waitingOn = null;
        r.condition = null;
        switch (yielded)
        {
            case null:
                r.wait = RoutineWait.NextFrame;
                return true;
            case WaitSeconds s:
                r.wait = s.realTime ? RoutineWait.RealSeconds : RoutineWait.ScaledSeconds;
                r.until = (s.realTime ? t.unscaledTimeExact : t.timeExact) + s.seconds;
                return true;
            case WaitEndOfFrame:
                r.wait = RoutineWait.EndOfFrame;
                return true;
            case Routine other:
                r.wait = RoutineWait.Routine;
                r.waitingOn = other;
                return true;
            case WaitUntil until:
                r.wait = RoutineWait.Condition;
                r.condition = until.Condition;
                // Evaluate guards the condition: a throwing one is reported and ends the routine.
                return !Evaluate(r) || r.finished || WaitNextFrame(r);
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            default:
                r.wait = RoutineWait.NextFrame;
                return true;
        }
    }

    static bool WaitNextFrame(Routine r)
    {
        // A condition already true still yields once, as every wait does.
        r.wait = RoutineWait.NextFrame;
        return true;
    }

    void Prune() => running.RemoveAll(static r => r.finished);

    public void Clear()
    {
        foreach (var r in running) r.finished = true;
        running.Clear();
    }
}
