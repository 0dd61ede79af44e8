// The contact step: candidate pairs from the broad phase (the floor grid, or every pair when asked for the
// reference), the exact shape test, then the comparison with the last step's pairs that queues the exits
// (first) and the enters.
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    void DetectContacts()
    {
        GatherProxies(out var bodyCount);
        RefreshStaticLayers();
        contacts.BeginStep();
        var allPairs = broadPhase == BroadPhaseKind.AllPairs;
        if (!allPairs) bodyGrid.Build(bodyCount, bodyMins, bodyMaxs);
        SortProxies(bodyCount, allPairs);
        if (allPairs) PairBodiesByReference(bodyCount);
        else
        {
            var test = new BodyPairTest(this);
            bodyGrid.VisitPairs(ref test);
        }
        MeetStatics(bodyCount, allPairs);
        if (!allPairs) PairMovingStatics(bodyCount);
        QueueExitsAndEnters();
    }

    /// <summary>
    /// The bodies' proxies copied in the grid's cell order (gather order for the reference), each body's place in it
    /// noted: the pair walk and the pass over the statics then read neighbouring bodies from neighbouring memory,
    /// where the gather order is as good as random in space. The copy's loads do not wait on one another, so the
    /// misses it takes overlap; the walks' own, one per body and pair, did not.
    /// </summary>
    void SortProxies(int bodyCount, bool allPairs)
    {
        if (bodyOrder.Length <= bodyCount)
        {
            var size = Math.Max(bodyCount + 1, bodyOrder.Length * 2);
            bodyOrder = new int[size];
            bodyPlace = new int[size];
            cellProxies = new BodyProxy[size];
        }
        if (allPairs) for (var i = 0; i < bodyCount; i++) bodyOrder[i] = i;
        else bodyGrid.CellOrder(bodyOrder);
        for (var n = 0; n < bodyCount; n++)
        {
            var i = bodyOrder[n];
            cellProxies[n] = proxies[i];
            bodyPlace[i] = n;
        }
    }

    /// <summary>The reference: every pair's boxes, then the same test as the grid's walk.</summary>
    void PairBodiesByReference(int bodyCount)
    {
        var pairCount = 0;
        for (var i = 0; i < bodyCount; i++)
            for (var j = i + 1; j < bodyCount; j++)
                if (FloorGrid.Overlaps(bodyMins[i], bodyMaxs[i], bodyMins[j], bodyMaxs[j]))
                {
                    if (pairCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
                    candidates[pairCount++] = (i, j);
                }
        for (var k = 0; k < pairCount; k++) TestBodyPair(candidates[k].A, candidates[k].B);
    }

    /// <summary>Every body, in bodyOrder, against the statics whose boxes its box overlaps.</summary>
    void MeetStatics(int bodyCount, bool allPairs)
    {
        for (var n = 0; n < bodyCount; n++)
        {
            var i = bodyOrder[n];
            ref readonly var body = ref cellProxies[n];
            Vector3 min = body.Min, max = body.Max;
            foundCount = 0;
            if (allPairs) ScanStatics(min, max);
            else staticGrid.Query(min, max, ref found, ref foundCount);
            for (var k = 0; k < foundCount; k++)
            {
                var j = found[k];
                if (staticMoving[j] && !allPairs) continue; // it moved: its list has it where it is now
                if (GetIgnoreLayerCollision(body.Layer, staticLayers[j])) continue;
                ref readonly var shape = ref staticShapes[j];
                if (!Touches(body, i, shape)) continue;
                // Only now the static's own objects: a destruction may have been asked for since the statics were sorted.
                if (StaticGoingAway(j)) continue;
                var trigger = body.Trigger || staticTriggers[j];
                // Most bodies rest on the one static they met last step: its slot is tried before the hash.
                ref var hint = ref staticPairHints[i];
                if (!Known(body.Id, staticIds[j], trigger, ref hint)) hint = AddPair(bodyColliders[i].Item!, body.Id, BodyShape(body, i), staticColliders[j]!, staticIds[j], shape, trigger);
            }
        }
    }

    /// <summary>The reference's statics for one body: every static's box tested.</summary>
    void ScanStatics(Vector3 min, Vector3 max)
    {
        for (var j = 0; j < staticCount; j++)
            if (FloorGrid.Overlaps(min, max, staticMins[j], staticMaxs[j])) FloorGrid.Append(ref found, ref foundCount, j);
    }

    /// <summary>The pairs not found again end (exits first), then the enters owed are queued.</summary>
    void QueueExitsAndEnters()
    {
        // Backwards, because removing a pair moves the last live pair into its place.
        for (var k = contacts.Count - 1; k >= 0; k--)
        {
            var slot = contacts.LiveAt(k);
            if (contacts.SeenThisStep(slot)) continue;
            ref readonly var pair = ref contacts[slot];
            if (pair.Reported) events.Add(new ContactEvent { Slot = slot, Generation = pair.Generation, Enter = false, Pair = pair });
            contacts.Remove(slot);
        }
        if (shortcuts)
        {
            // The pairs still owed an enter (mostly this step's new ones), not a read of every live pair.
            foreach (var slot in contacts.UnreportedInLiveOrder())
            {
                ref readonly var pair = ref contacts[slot];
                events.Add(new ContactEvent { Slot = slot, Generation = pair.Generation, Enter = true, Pair = pair });
            }
            return;
        }
        for (var k = 0; k < contacts.Count; k++)
        {
            var slot = contacts.LiveAt(k);
            ref readonly var pair = ref contacts[slot];
            if (!pair.Reported) events.Add(new ContactEvent { Slot = slot, Generation = pair.Generation, Enter = true, Pair = pair });
        }
    }

    /// <summary>Two bodies whose boxes overlap: a contact if they are not parts of one body, their layers meet and their shapes touch.</summary>
    void TestBodyPair(int i, int j)
    {
        ref readonly var a = ref cellProxies[bodyPlace[i]];
        ref readonly var b = ref cellProxies[bodyPlace[j]];
        // Parts of one body (the ids tell apart every engine object; the objects themselves are compared only when they agree).
        if (a.Owner == b.Owner && ReferenceEquals(bodyOwners[i].Item, bodyOwners[j].Item)) return;
        if (GetIgnoreLayerCollision(a.Layer, b.Layer) || !BodiesTouch(a, i, b, j)) return;
        var trigger = a.Trigger || b.Trigger;
        if (!Known(a.Id, b.Id, trigger)) AddPair(bodyColliders[i].Item!, a.Id, BodyShape(a, i), bodyColliders[j].Item!, b.Id, BodyShape(b, j), trigger);
    }

    /// <summary>
    /// The gathered body's whole shape, from its collider's cache: built the same way as the gathering built it, and
    /// at the same pose, since no game code runs between the two.
    /// </summary>
    ref readonly WorldShape ShapeOf(int i) => ref bodyColliders[i].Item!.Shape;

    /// <summary>
    /// The gathered body's whole shape for a new pair: a round one made again from its proxy (the same segment and
    /// radius the collider's cache holds, so the same shape to the bit) without reading the collider and its
    /// transform, a box (and every body when the shortcuts are off) from its collider's cache.
    /// </summary>
    WorldShape BodyShape(in BodyProxy body, int i) =>
        shortcuts && body.Kind != ShapeKind.Box ? WorldShape.Round(body.P0, body.P1, body.Radius) : ShapeOf(i);

    // The exact tests of candidates whose boxes are known to overlap (the grid or the reference compared them), so the
    // boxes are not compared again; a round body is tested from its proxy alone.

    /// <summary>Body i (its proxy is body) touches a static or moving shape.</summary>
    bool Touches(in BodyProxy body, int i, in WorldShape other)
    {
        if (body.Kind == ShapeKind.Box) return BoxBodyTouches(i, other);
        if (other.IsRound) return ShapeMath.RoundsTouch(body.P0, body.P1, body.Radius, other.P0, other.P1, other.Radius);
        return ShapeMath.RoundTouchesBox(body.Kind, body.P0, body.P1, body.Radius, other);
    }

    /// <summary>Bodies i and j touch; the same answer as the test of their whole shapes.</summary>
    bool BodiesTouch(in BodyProxy a, int i, in BodyProxy b, int j)
    {
        bool roundA = a.Kind != ShapeKind.Box, roundB = b.Kind != ShapeKind.Box;
        if (roundA && roundB) return ShapeMath.RoundsTouch(a.P0, a.P1, a.Radius, b.P0, b.P1, b.Radius);
        return BoxBodiesTouch(a, i, b, j);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    bool BoxBodyTouches(int i, in WorldShape other) => ShapeMath.Overlap(ShapeOf(i), other);

    [MethodImpl(MethodImplOptions.NoInlining)]
    bool BoxBodiesTouch(in BodyProxy a, int i, in BodyProxy b, int j)
    {
        if (a.Kind != ShapeKind.Box) return ShapeMath.RoundTouchesBox(a.Kind, a.P0, a.P1, a.Radius, ShapeOf(j));
        if (b.Kind != ShapeKind.Box) return ShapeMath.RoundTouchesBox(b.Kind, b.P0, b.P1, b.Radius, ShapeOf(i));
        return ShapeMath.BoxBoxSeparatingAxes(ShapeOf(i), ShapeOf(j), out _, out _);
    }

    readonly struct BodyPairTest(PhysicsSystem system) : IPairVisitor
    {
        public void Visit(int a, int b) => system.TestBodyPair(a, b);
    }

    /// <summary>
    /// Records that the colliders with these instance ids overlap in this step (their layers meet and neither is
    /// going away): true when the pair was already there, false when the caller must add it. Split from the adding
    /// so that the colliders themselves are read only for a new pair.
    /// </summary>
    bool Known(int idA, int idB, bool trigger)
    {
        var noHint = -1;
        return Known(idA, idB, trigger, ref noHint);
    }

    /// <summary>As above, trying <paramref name="hint"/> first; it becomes the pair's slot when the pair is found.</summary>
    bool Known(int idA, int idB, bool trigger, ref int hint)
    {
        var slot = contacts.Find(idA, idB, shortcuts ? hint : -1);
        if (slot >= 0)
        {
            hint = slot;
            if (contacts.SeenThisStep(slot)) return true; // found twice
            if (contacts.IsTrigger(slot) == trigger)
            {
                contacts.MarkSeen(slot);
                return true;
            }
            EndChangedKind(slot);
        }
        return false;
    }

    /// <summary>A pair turned into (or out of) a trigger: the old kind of contact ends, the new one begins.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    void EndChangedKind(int slot)
    {
        ref readonly var pair = ref contacts[slot];
        if (pair.Reported) events.Add(new ContactEvent { Slot = slot, Generation = pair.Generation, Enter = false, Pair = pair });
        contacts.Remove(slot);
    }

    // Kept out of line, as are the tests of box bodies: inlined into the pair walks they made those walks many times
    // larger, and the register pressure of the rare paths slowed the common one.
    [MethodImpl(MethodImplOptions.NoInlining)]
    int AddPair(Collider a, int idA, in WorldShape sa, Collider b, int idB, in WorldShape sb, bool trigger) =>
        contacts.Add(idA < idB ? NewPair(a, sa, b, sb, trigger) : NewPair(b, sb, a, sa, trigger), idA, idB);
}
