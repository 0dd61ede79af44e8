// Moving statics: colliders without a body whose transform (or shape) changed after the statics were sorted,
// such as triggers carried by their transform every frame. They leave the statics' grid and meet the bodies
// from their own list at their pose now, as a moving body would, so one of them moving does not make the step
// build the statics' grid again. One that stays still for a while goes back among the statics.
namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>Steps without a move after which a moving static is sorted among the statics again.</summary>
    const int StillStepsBeforeSettling = 50;

    Collider[] movingStatics = new Collider[16];
    int movingStaticCount;
    int stepNumber;

    /// <summary>How many colliders are listed as moving statics now.</summary>
    internal int MovingStaticCount => movingStaticCount;

    void NoteStaticMoved(Collider c)
    {
        c.lastMovedStep = stepNumber;
        if (c.movingStaticIndex >= 0) return;
        if (movingStaticCount == movingStatics.Length) Array.Resize(ref movingStatics, movingStatics.Length * 2);
        c.movingStaticIndex = movingStaticCount;
        movingStatics[movingStaticCount++] = c;
        var slot = StoredStaticSlot(c);
        if (slot >= 0) staticMoving[slot] = true;
    }

    void DropMovingStatic(Collider c)
    {
        var at = c.movingStaticIndex;
        if (at < 0) return;
        var last = --movingStaticCount;
        if (at != last)
        {
            movingStatics[at] = movingStatics[last];
            movingStatics[at].movingStaticIndex = at;
        }
        movingStatics[last] = null!;
        c.movingStaticIndex = -1;
        var slot = StoredStaticSlot(c);
        if (slot >= 0) staticMoving[slot] = false;
    }

    /// <summary>
    /// Sends the moving statics that have been still for a while back to the statics (one sort, one build), and
    /// those that now have a body (hung under one) to a new sort.
    /// </summary>
    void SettleMovingStatics()
    {
        for (var k = movingStaticCount - 1; k >= 0; k--)
        {
            var c = movingStatics[k];
            if (stepNumber - c.lastMovedStep < StillStepsBeforeSettling && c.ResolveBody() is null) continue;
            DropMovingStatic(c);
            proxiesDirty = true;
        }
    }

    /// <summary>Every moving static against the bodies in their grid, at the statics' pose now.</summary>
    void PairMovingStatics(int bodyCount)
    {
        if (bodyCount == 0) return;
        for (var k = 0; k < movingStaticCount; k++)
        {
            var m = movingStatics[k];
            ref readonly var shape = ref m.Shape;
            if (!FinitePose(m, shape)) continue;
            foundCount = 0;
            bodyGrid.Query(shape.Min, shape.Max, ref found, ref foundCount);
            // Most are near no body: their objects are read only when one is.
            if (foundCount == 0 || Leaving(m)) continue;
            var layer = m.gameObject.layer;
            var trigger = m.isTrigger;
            for (var n = 0; n < foundCount; n++)
            {
                var i = found[n];
                ref readonly var body = ref proxies[i];
                if (!Touches(body, i, shape) || GetIgnoreLayerCollision(body.Layer, layer)) continue;
                var pairTrigger = body.Trigger || trigger;
                if (!Known(body.Id, m.InstanceId, pairTrigger)) AddPair(bodyColliders[i].Item!, body.Id, BodyShape(body, i), m, m.InstanceId, shape, pairTrigger);
            }
        }
    }
}
