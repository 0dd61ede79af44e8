// The query grid: every collider's box in a floor grid, so that a query tests only the colliders near it.
// Contract: the candidates of a query are every registered collider whose box at its current pose meets the
// query box, in registration order, so each query gives exactly what a scan of all colliders gives.
// Key decision: the grid is not rebuilt for every move. A collider that moves (or registers) after the build
// joins the moved set, which has a small grid of its own, built again for the moved colliders alone when more
// than a few of them moved since and the queries have spent about a build's worth of work testing them one by one
// (the rest of the scene stays indexed as it was). The whole grid is built again only once most of it moved.
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>Below this many colliders a query scans them all.</summary>
    const int QueryGridThreshold = 48;
    /// <summary>Moves tested one by one before the moved colliders get their grid again.</summary>
    const int LateMovesTested = 32;

    readonly FloorGrid queryGrid = new();
    readonly FloorGrid movedGrid = new();
    readonly List<Collider> movedSinceBuild = new();
    readonly List<Collider> movedLate = new();
    readonly List<Collider> movedRest = new();
    int[] queryFound = new int[64];
    int queryFoundCount;
    Collider?[] indexed = new Collider?[64];
    Vector3[] indexedMins = new Vector3[64];
    Vector3[] indexedMaxs = new Vector3[64];
    Collider?[] movedIndexed = new Collider?[16];
    Vector3[] movedMins = new Vector3[16];
    Vector3[] movedMaxs = new Vector3[16];
    Collider[] queryCandidates = new Collider[64];
    int indexedCount;
    int movedIndexedCount;
    // How much of movedSinceBuild the moved grid holds (the rest is tested one by one).
    int movedGridCovers;
    // Behind those: the moved colliders the moved grid left out when it was built (gone, or not finite).
    int movedRestCount;
    int candidateCount;
    int queryEpoch;
    int movedGridVersion;
    int queryDepth;
    long lateWalked;
    // Set when the moves are no longer followed: the whole grid is built at the next query that reads it.
    bool queryGridStale;

    /// <summary>How many times the whole query grid was built, and the moved colliders' grid (tests read them).</summary>
    internal int QueryGridBuilds { get; private set; }
    internal int MovedGridBuilds { get; private set; }

    internal void NoteMoved(Collider c)
    {
        if (c.isStaticProxy) NoteStaticMoved(c);
        if (queryGridStale) return;
        // While queries scan every collider (a small scene, the reference mode), or none has read the grid for
        // long, a moved list would only grow, with every collider ever made, destroyed ones too: let it go and
        // build the grid whole when it is next needed.
        if (colliders.Count < QueryGridThreshold || broadPhase != BroadPhaseKind.Grid || movedSinceBuild.Count > 2 * colliders.Count + 64)
        {
            queryGridStale = true;
            movedSinceBuild.Clear();
            ClearMovedGrid();
            return;
        }
        if (c.queryMovedEpoch != queryEpoch)
        {
            c.queryMovedEpoch = queryEpoch;
            movedSinceBuild.Add(c);
            return;
        }
        // Moved again after the moved grid took its box: tested one by one until that grid is built again.
        if (c.movedGridVersion == movedGridVersion && c.lateVersion != movedGridVersion)
        {
            c.lateVersion = movedGridVersion;
            movedLate.Add(c);
        }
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
        if (queryGridStale) RebuildQueryGrid();
        var late = movedSinceBuild.Count - movedGridCovers - movedRestCount + movedLate.Count;
        if (late > LateMovesTested)
        {
            // Most of the scene moved: index it all again; else only what moved. Either only once the late moves
            // that queries have tested one by one cost more than the build would, so that a burst of queries
            // after many moves pays for one build and a lone query does not.
            var whole = movedSinceBuild.Count * 2 > indexedCount;
            if (lateWalked + late > (whole ? indexedCount : movedSinceBuild.Count) + 64)
            {
                if (whole) RebuildQueryGrid();
                else RebuildMovedGrid();
                lateWalked = 0;
                late = movedLate.Count + movedSinceBuild.Count - movedGridCovers - movedRestCount;
            }
        }
        lateWalked += late;
        var count = 0;
        queryFoundCount = 0;
        queryGrid.Query(min, max, ref queryFound, ref queryFoundCount);
        var movedFrom = queryFoundCount;
        movedGrid.Query(min, max, ref queryFound, ref queryFoundCount);
        EnsureCandidates(queryFoundCount + movedSinceBuild.Count - movedGridCovers + movedLate.Count);
        for (var k = 0; k < movedFrom; k++)
        {
            var c = indexed[queryFound[k]]!;
            // Moved since the build (the moved set has it where it is now) or no longer registered.
            if (c.queryMovedEpoch == queryEpoch || c.system != this) continue;
            queryCandidates[count++] = c;
        }
        for (var k = movedFrom; k < queryFoundCount; k++)
        {
            var c = movedIndexed[queryFound[k]]!;
            if (c.lateVersion == movedGridVersion || c.system != this) continue;
            queryCandidates[count++] = c;
        }
        for (var k = movedGridCovers; k < movedSinceBuild.Count; k++) TestLate(movedSinceBuild[k], min, max, ref count);
        for (var k = 0; k < movedLate.Count; k++) TestLate(movedLate[k], min, max, ref count);
        SortByRegistration(queryCandidates, count);
        candidateCount = count;
        return count;
    }

    void TestLate(Collider c, Vector3 min, Vector3 max, ref int count)
    {
        if (c.system != this) return;
        ref readonly var s = ref c.Shape;
        if (FloorGrid.Overlaps(min, max, s.Min, s.Max)) queryCandidates[count++] = c;
    }

    void EndQuery()
    {
        queryDepth--;
        // The buffer holds references only while a query runs.
        Array.Clear(queryCandidates, 0, candidateCount);
    }

    void RebuildQueryGrid()
    {
        QueryGridBuilds++;
        queryEpoch++;
        queryGridStale = false;
        movedSinceBuild.Clear();
        ClearMovedGrid();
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

    /// <summary>Indexes every collider of the moved set at its pose now; those moving later are tested one by one.</summary>
    void RebuildMovedGrid()
    {
        MovedGridBuilds++;
        ClearMovedGrid();
        var moved = movedSinceBuild.Count;
        if (movedIndexed.Length < moved)
        {
            var size = Math.Max(moved, movedIndexed.Length * 2);
            movedIndexed = new Collider?[size];
            movedMins = new Vector3[size];
            movedMaxs = new Vector3[size];
        }
        var kept = 0;
        for (var k = 0; k < moved; k++)
        {
            var c = movedSinceBuild[k];
            if (c.system != this) continue;
            ref readonly var s = ref c.Shape;
            // Kept at the end of the moved set, where queries test it one by one (as a scan would).
            if (!QueryGuard.Finite(s.Min) || !QueryGuard.Finite(s.Max)) continue;
            c.movedGridVersion = movedGridVersion;
            movedIndexed[kept] = c;
            movedMins[kept] = s.Min;
            movedMaxs[kept] = s.Max;
            kept++;
        }
        // Those left out (gone, or not finite) stay in the moved set behind the ones the grid covers.
        movedRest.Clear();
        var write = 0;
        for (var k = 0; k < moved; k++)
        {
            var c = movedSinceBuild[k];
            if (c.movedGridVersion == movedGridVersion) movedSinceBuild[write++] = c;
            else movedRest.Add(c);
        }
        for (var k = 0; k < movedRest.Count; k++) movedSinceBuild[write++] = movedRest[k];
        movedRestCount = movedRest.Count;
        movedRest.Clear();
        movedIndexedCount = kept;
        movedGridCovers = kept;
        movedGrid.Build(kept, movedMins, movedMaxs);
    }

    void ClearMovedGrid()
    {
        // A new version: marks of the old moved grid (held, moved again) no longer count.
        movedGridVersion++;
        movedLate.Clear();
        Array.Clear(movedIndexed, 0, movedIndexedCount);
        movedIndexedCount = 0;
        movedGridCovers = 0;
        movedRestCount = 0;
        movedGrid.Build(0, movedMins, movedMaxs);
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
