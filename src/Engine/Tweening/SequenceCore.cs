// SequenceCore: a timeline of nested tweens and callbacks. Items are kept sorted by start time (ties in the
// order they were added); moving forward visits them in that order and moving backward in reverse, so
// tweens of the same value that follow each other hand over cleanly (a later tween captures its start
// after the earlier one reached its end, and a rewind restores the earliest start last).
namespace Engine.Tweening;

internal sealed class SequenceCore : TweenCore
{
    internal readonly List<SequenceItem> items = new();
    float lastInsertStart;

    /// <summary>Refuses changes once the sequence has begun playing or sits inside another sequence.</summary>
    internal bool CanBuild(string operation)
    {
        if (started)
        {
            Log.Error($"Sequence.{operation}: a sequence cannot change after it started playing; ignored.");
            return false;
        }
        if (parent is not null)
        {
            Log.Error($"Sequence.{operation}: a sequence inside another sequence cannot change; build it before nesting. Ignored.");
            return false;
        }
        return true;
    }

    internal void Insert(float time, TweenCore tween, string operation)
    {
        if (!CanBuild(operation)) return;
        if (!tween.alive || tween.system != system)
        {
            Log.Error($"Sequence.{operation}: the tween is not active in this world; ignored.");
            return;
        }
        if (tween.parent is not null || tween.started)
        {
            Log.Error($"Sequence.{operation}: the tween already plays on its own or in a sequence; ignored.");
            return;
        }
        for (TweenCore? s = this; s is not null; s = s.parent)
            if (s == tween)
            {
                Log.Error($"Sequence.{operation}: a sequence cannot contain itself; ignored.");
                return;
            }
        if (tween.Endless)
        {
            Log.Warning($"Sequence.{operation}: a nested tween cannot loop forever; it plays once.");
            tween.loops = 1;
        }
        time = Sanitize(time, operation);
        tween.parent = this;
        tween.paused = false;
        lastInsertStart = time;
        duration = MathF.Max(duration, time + tween.delay + tween.TotalDuration);
        AddSorted(new SequenceItem(time, tween, null));
    }

    internal void Join(TweenCore tween) => Insert(lastInsertStart, tween, "Join");

    internal void AppendInterval(float interval)
    {
        if (!CanBuild("AppendInterval")) return;
        duration += Sanitize(interval, "AppendInterval");
    }

    internal void InsertCallback(float time, Action callback, string operation)
    {
        if (!CanBuild(operation)) return;
        time = Sanitize(time, operation);
        duration = MathF.Max(duration, time);
        AddSorted(new SequenceItem(time, null, callback));
    }

    static float Sanitize(float time, string operation)
    {
        if (float.IsFinite(time) && time >= 0f) return time;
        Log.Error($"Sequence.{operation}: time {time} is not a finite value of 0 or more; using 0.");
        return 0f;
    }

    void AddSorted(SequenceItem item)
    {
        var index = items.Count;
        while (index > 0 && items[index - 1].Start > item.Start) index--;
        items.Insert(index, item);
    }

    protected override void OnStarted() { }

    float Map(float time)
    {
        if (!(duration > 0f) || ease == Ease.Linear) return time;
        return Math.Clamp(EaseFunctions.Evaluate(ease, time / duration) * duration, 0f, duration);
    }

    protected override void MoveWithinCycle(int cycleIndex, float fromTime, float toTime, bool entered, bool callbacks)
    {
        var mirrored = loopType == LoopType.Yoyo && (cycleIndex & 1) == 1;
        var from = Map(mirrored ? duration - fromTime : fromTime);
        var to = Map(mirrored ? duration - toTime : toTime);
        // A mirrored cycle enters at the end, whose callbacks already ran at the end of the cycle before.
        MoveItems(from, to, entered && !mirrored, callbacks);
    }

    void MoveItems(float from, float to, bool includeFrom, bool callbacks)
    {
        if (to >= from)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Callback is { } action)
                {
                    if (callbacks && (item.Start > from || (includeFrom && item.Start == from)) && item.Start <= to)
                    {
                        action();
                        if (!alive) return;
                    }
                    continue;
                }
                Drive(item.Tween!, to - item.Start, callbacks);
                if (!alive) return;
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.Callback is { } action)
                {
                    if (callbacks && item.Start < from && item.Start >= to)
                    {
                        action();
                        if (!alive) return;
                    }
                    continue;
                }
                Drive(item.Tween!, to - item.Start, false);
                if (!alive) return;
            }
        }
    }

    static void Drive(TweenCore child, float local, bool callbacks)
    {
        var position = local - child.delay;
        if (!child.started && position < 0f) return;
        child.MoveToPosition(position, callbacks);
    }

    protected override void BeginCycle()
    {
        switch (loopType)
        {
            case LoopType.Restart:
                MoveItems(duration, 0f, false, false);
                break;
            case LoopType.Incremental:
                // Every nested tween starts again from where the last cycle left its value.
                for (var i = 0; i < items.Count; i++) items[i].Tween?.Rearm();
                break;
        }
    }

    internal override void RewindToStart()
    {
        // Children are driven by their own playheads, so a backward pass from the end restores them all.
        MoveItems(duration, 0f, false, false);
        cycle = 0;
        cycleTime = 0f;
    }

    internal override void Rearm()
    {
        base.Rearm();
        for (var i = 0; i < items.Count; i++) items[i].Tween?.Rearm();
    }

    protected override void MarkChildrenDead()
    {
        for (var i = 0; i < items.Count; i++)
            if (items[i].Tween is { } child)
            {
                child.alive = false;
                if (child is SequenceCore nested) nested.MarkChildrenDead();
            }
    }

    protected override void RunKillCallbacks()
    {
        base.RunKillCallbacks();
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Tween is { } child) child.RunNestedKillCallbacks();
        }
    }

    protected override void ResetKind()
    {
        items.Clear();
        lastInsertStart = 0f;
    }
}
