// The query grid: every collider's box in a floor grid, so that a query tests only the colliders near it.
// Contract: the candidates of a query are every registered collider whose box at its current pose meets the
// query box, in registration order, so each query gives exactly what a scan of all colliders gives.
// Key decision: the grid is not rebuilt for every move; a collider that moves (or registers) after the build
// is listed as moved and tested from that list, and the grid is rebuilt once the moved lists that queries
// have walked add up to more than the colliders themselves.
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>Below this many colliders a query scans them all.</summary>
    const int QueryGridThreshold = 48;

    readonly FloorGrid queryGrid = new();
    readonly List<Collider> movedSinceBuild = new();
    readonly List<int> queryFound = new();
    Collider?[] indexed = new Collider?[64];
    Vector3[] indexedMins = new Vector3[64];
    Vector3[] indexedMaxs = new Vector3[64];
    Collider[] queryCandidates = new Collider[64];
    int indexedCount;
    int candidateCount;
    int queryEpoch;
    long movedWalked;
    int queryDepth;
    bool queryGridStale;

    internal void NoteMoved(Collider c)
    {
        if (c.isStaticProxy) proxiesDirty = true;
        // While queries scan every collider the grid is not read, and a moved list kept then would only grow
        // (with every collider ever made, destroyed ones too): the grid is rebuilt when it is next needed.
        if (colliders.Count < QueryGridThreshold || broadPhase != BroadPhaseKind.Grid) { queryGridStale = true; return; }
        if (c.queryMovedEpoch == queryEpoch) return;
        c.queryMovedEpoch = queryEpoch;
        movedSinceBuild.Add(c);
    }

    /// <summary>Whether queries go through the grid now (not for a few colliders, the reference mode or a nested query).</summary>
    bool UseQueryGrid => colliders.Count >= QueryGridThreshold && broadPhase == BroadPhaseKind.Grid && queryDepth == 0;

    /// <summary>
    /// Fills the candidate buffer with every collider whose box meets min..max, in registration order; returns
    /// how many. Call only when <see cref="UseQueryGrid"/>, and release with <see cref="EndQuery"/>.
    /// </summary>
    int BeginQuery(Vector3 min, Vector3 max)
    {
        queryDepth++;
        if (queryGridStale || movedWalked > indexedCount + 64) RebuildQueryGrid();
        movedWalked += movedSinceBuild.Count;
        var count = 0;
        queryFound.Clear();
        queryGrid.Query(min, max, queryFound);
        EnsureCandidates(queryFound.Count + movedSinceBuild.Count);
        for (var k = 0; k < queryFound.Count; k++)
        {
            var c = indexed[queryFound[k]]!;
            // Moved since the build (its box is old, the moved list has it) or no longer registered.
            if (c.queryMovedEpoch == queryEpoch || c.system != this) continue;
            queryCandidates[count++] = c;
        }
        for (var k = 0; k < movedSinceBuild.Count; k++)
        {
            var c = movedSinceBuild[k];
            if (c.system != this) continue;
            ref readonly var s = ref c.Shape;
            if (FloorGrid.Overlaps(min, max, s.Min, s.Max)) queryCandidates[count++] = c;
        }
        SortByRegistration(queryCandidates, count);
        candidateCount = count;
        return count;
    }

    void EndQuery()
    {
        queryDepth--;
        // The buffer holds references only while a query runs.
        Array.Clear(queryCandidates, 0, candidateCount);
    }

    void RebuildQueryGrid()
    {
        queryEpoch++;
        queryGridStale = false;
        movedSinceBuild.Clear();
        movedWalked = 0;
        if (indexed.Length < colliders.Count)
        {
            var size = Math.Max(colliders.Count, indexed.Length * 2);
            indexed = new Collider?[size];
            indexedMins = new Vector3[size];
            indexedMaxs = new Vector3[size];
        }
        else Array.Clear(indexed);
        indexedCount = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            ref readonly var s = ref c.Shape;
            // A shape that is not finite meets no query box; it is listed as moved once it changes.
            if (!QueryGuard.Finite(s.Min) || !QueryGuard.Finite(s.Max)) continue;
            indexed[indexedCount] = c;
            indexedMins[indexedCount] = s.Min;
            indexedMaxs[indexedCount] = s.Max;
            indexedCount++;
        }
        queryGrid.Build(indexedCount, indexedMins, indexedMaxs);
    }

    void EnsureCandidates(int count)
    {
        if (queryCandidates.Length < count) queryCandidates = new Collider[Math.Max(count, queryCandidates.Length * 2)];
    }

    static void SortByRegistration(Collider[] items, int count)
    {
        if (count > 24)
        {
            // Sorted through a cached delegate: Array.Sort with a comparer makes a new delegate per call.
            items.AsSpan(0, count).Sort(ByRegistration);
            return;
        }
        for (var i = 1; i < count; i++)
        {
            var c = items[i];
            var slot = c.registrySlot;
            var j = i - 1;
            while (j >= 0 && items[j].registrySlot > slot)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = c;
        }
    }

    static readonly Comparison<Collider> ByRegistration = static (a, b) => a.registrySlot.CompareTo(b.registrySlot);
}
