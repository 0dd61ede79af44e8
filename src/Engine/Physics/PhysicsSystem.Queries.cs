// Queries against the world's enabled colliders, read at their transforms' current poses.
// Every query takes its candidates from the query grid (or, for a few colliders, all of them), filters by a
// layer mask, by the trigger option and by an optional skip predicate, then by the boxes, then by the exact
// shape test. Buffers are filled up to their length: overlaps in registration
// order, ray and sweep hits nearest first.
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    // ---- rays ----

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Predicate<Collider>? skip = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction, skip);

    /// <summary>The nearest collider the ray enters within maxDistance. Colliders that contain the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Predicate<Collider>? skip = null)
    {
        // Set before the checks, so a refused ray leaves an empty hit beside the false result.
        hit = default;
        // The guard turns direction into unit; everything after it works with unit, so distances
        // are lengths along the ray whatever the length of the direction passed in.
        if (!QueryGuard.Ray(this, "Raycast", origin, direction, maxDistance, out var unit)) return false;
        var triggers = HitsTriggers(queryTriggerInteraction);
        var found = false;
        // The reach of the search: it starts at maxDistance and shrinks to each hit accepted, so
        // later candidates are tested only up to the nearest hit so far.
        var best = maxDistance;
        // Read once, so the count, the list that is indexed and the closing EndQuery all follow
        // the same choice.
        var grid = UseQueryGrid;
        // A ray is a sweep of radius 0. From (0,0,0) along +X for 10 the box runs from (0,0,0) to
        // (10,0,0), with no thickness.
        SweptBox(origin, origin, 0f, unit, maxDistance, out var min, out var max);
        // With the grid, n counts the entries of queryCandidates; without it, every collider is a
        // candidate.
        var n = grid ? BeginQuery(min, max) : colliders.Count;
        // skip is the caller's code and may throw; the finally still closes the query that
        // BeginQuery opened.
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = grid ? queryCandidates[i] : colliders[i];
                // A grid candidate must also still belong to this system. The candidates are a
                // list apart from colliders, so being in it does not prove that by itself.
                if (!PassesMask(c, layerMask, triggers) || (grid && c.system != this)) continue;
                ref readonly var s = ref c.Shape;
                // A cheap rejection that uses best, not maxDistance: a box that begins beyond the
                // nearest hit cannot hold a nearer one.
                if (!RayMeetsBox(s.Min, s.Max, origin, unit, best)) continue;
                // Asked after the box test and before the exact one, so the predicate sees
                // colliders the ray may still miss; being asked about one does not mean it is hit.
                if (skip is not null && skip(c)) continue;
                // The exact test is bounded by best, and this bound alone is what keeps a farther
                // collider from replacing the hit below.
                if (!ShapeMath.Raycast(s, origin, unit, best, out var distance, out var normal)) continue;
                best = distance;
                hit = new RaycastHit { point = origin + unit * distance, normal = normal, distance = distance, collider = c };
                found = true;
            }
        }
        finally { if (grid) EndQuery(); }
        return found;
    }

    /// <summary>Every collider the ray enters, nearest first, into results (up to its length); returns how many.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Predicate<Collider>? skip = null)
    {
        // A refused buffer or ray returns 0, the same result as a ray that meets nothing, and
        // leaves the buffer's contents as they were.
        if (!QueryGuard.Buffer(this, "RaycastNonAlloc", results)) return 0;
        if (!QueryGuard.Ray(this, "RaycastNonAlloc", origin, direction, maxDistance, out var unit)) return 0;
        var triggers = HitsTriggers(queryTriggerInteraction);
        var count = 0;
        var grid = UseQueryGrid;
        SweptBox(origin, origin, 0f, unit, maxDistance, out var min, out var max);
        var n = grid ? BeginQuery(min, max) : colliders.Count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = grid ? queryCandidates[i] : colliders[i];
                if (!PassesMask(c, layerMask, triggers) || (grid && c.system != this)) continue;
                ref readonly var s = ref c.Shape;
                // Tested over the full maxDistance, as every hit counts here and not only those
                // nearer than the last one found.
                if (!RayMeetsBox(s.Min, s.Max, origin, unit, maxDistance)) continue;
                if (skip is not null && skip(c)) continue;
                if (!ShapeMath.Raycast(s, origin, unit, maxDistance, out var distance, out var normal)) continue;
                // The loop goes on once the buffer is full, because a later candidate may be
                // nearer than one already held; InsertNearest decides which hits stay.
                InsertNearest(results, ref count, new RaycastHit { point = origin + unit * distance, normal = normal, distance = distance, collider = c });
            }
        }
        finally { if (grid) EndQuery(); }
        return count;
    }

    /// <summary>Every collider the ray enters, nearest first (allocates the array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // One slot per collider leaves room for all the hits, and the minimum of 1 keeps the
        // buffer from being empty when no collider is registered.
        var buffer = new RaycastHit[Math.Max(1, colliders.Count)];
        var count = RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, queryTriggerInteraction);
        // A range over an array makes a new array, so the copy is skipped when the buffer is
        // exactly full.
        return count == buffer.Length ? buffer : buffer[..count];
    }

    // ---- overlaps ----

    public bool CheckSphere(Vector3 position, float radius, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Predicate<Collider>? skip = null)
    {
        // A refused argument answers false, just as a free space does; the result alone does not
        // tell the two apart.
        if (!QueryGuard.Point(this, "CheckSphere", position) || !QueryGuard.Radius(this, "CheckSphere", radius)) return false;
        // A sphere is a round shape whose segment has both ends at the same point, so spheres and
        // capsules share one path.
        return FirstOverlap(WorldShape.Round(position, position, radius), layerMask, queryTriggerInteraction, skip);
    }

    /// <summary>
    /// Whether any collider that passes the filters overlaps the capsule around the segment
    /// point0-point1. The search ends at the first overlap and does not tell which collider it was.
    /// </summary>
    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Predicate<Collider>? skip = null)
    {
        if (!QueryGuard.Point(this, "CheckCapsule", point0) || !QueryGuard.Point(this, "CheckCapsule", point1)
            || !QueryGuard.Radius(this, "CheckCapsule", radius)) return false;
        return FirstOverlap(WorldShape.Round(point0, point1, radius), layerMask, queryTriggerInteraction, skip);
    }

    /// <summary>
    /// Whether any collider that passes the filters overlaps the turned box. halfExtents are
    /// measured from the center, so (1,1,1) is a box 2 wide on each axis.
    /// </summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Predicate<Collider>? skip = null)
    {
        // Checks the arguments and builds the query shape in one call; box is usable only when
        // this returns true.
        if (!BoxArguments("CheckBox", center, halfExtents, orientation, out var box)) return false;
        return FirstOverlap(box, layerMask, queryTriggerInteraction, skip);
    }

    /// <summary>
    /// Writes the overlapping colliders into results and returns how many. Entries past that count
    /// keep what they held before, so a caller that reuses a buffer must read only up to the count.
    /// The default mask is AllLayers, while the Check methods default to DefaultRaycastLayers.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Predicate<Collider>? skip = null)
    {
        if (!QueryGuard.Buffer(this, "OverlapSphereNonAlloc", results)) return 0;
        if (!QueryGuard.Point(this, "OverlapSphereNonAlloc", position) || !QueryGuard.Radius(this, "OverlapSphereNonAlloc", radius)) return 0;
        return Overlap(WorldShape.Round(position, position, radius), results, layerMask, queryTriggerInteraction, skip);
    }

    /// <summary>
    /// The box aligned to the world axes, with the default mask, trigger option and no predicate of
    /// the overload below.
    /// </summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    /// <summary>
    /// As OverlapSphereNonAlloc for a turned box: results is filled from index 0 and the return
    /// value is the number of entries written.
    /// </summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = Physics.AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Predicate<Collider>? skip = null)
    {
        if (!QueryGuard.Buffer(this, "OverlapBoxNonAlloc", results)) return 0;
        if (!BoxArguments("OverlapBoxNonAlloc", center, halfExtents, orientation, out var box)) return 0;
        return Overlap(box, results, layerMask, queryTriggerInteraction, skip);
    }

    /// <summary>
    /// As OverlapSphereNonAlloc for the capsule around point0-point1. Equal points are accepted by
    /// the code here and give a sphere.
    /// </summary>
    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Predicate<Collider>? skip = null)
    {
        if (!QueryGuard.Buffer(this, "OverlapCapsuleNonAlloc", results)) return 0;
        if (!QueryGuard.Point(this, "OverlapCapsuleNonAlloc", point0) || !QueryGuard.Point(this, "OverlapCapsuleNonAlloc", point1)
            || !QueryGuard.Radius(this, "OverlapCapsuleNonAlloc", radius)) return 0;
        return Overlap(WorldShape.Round(point0, point1, radius), results, layerMask, queryTriggerInteraction, skip);
    }

    /// <summary>
    /// Allocates twice: a buffer with a slot per collider, then the exact-length copy that the
    /// range makes. Refused arguments give a count of 0 and so an empty array, not null.
    /// </summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[Math.Max(1, colliders.Count)];
        return buffer[..OverlapSphereNonAlloc(position, radius, buffer, layerMask, queryTriggerInteraction)];
    }

    /// <summary>
    /// As OverlapSphere for a turned box; the orientation is required here, and the argument checks
    /// happen in OverlapBoxNonAlloc.
    /// </summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[Math.Max(1, colliders.Count)];
        return buffer[..OverlapBoxNonAlloc(center, halfExtents, buffer, orientation, layerMask, queryTriggerInteraction)];
    }

    /// <summary>
    /// As OverlapSphere for a capsule, with the checks left to OverlapCapsuleNonAlloc.
    /// </summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = Physics.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var buffer = new Collider[Math.Max(1, colliders.Count)];
        return buffer[..OverlapCapsuleNonAlloc(point0, point1, radius, buffer, layerMask, queryTriggerInteraction)];
    }

    // ---- sweeps ----

    /// <summary>
    /// Moves a sphere from origin along direction and reports the first collider it touches: the distance
    /// travelled, the contact point and the surface normal there. A sphere that starts overlapping a collider
    /// hits it at distance 0 (normal: the way out) only if it moves into it.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal,
        Predicate<Collider>? skip = null)
    {
        hit = default;
        // The checks run left to right and stop at the first that fails, so one call gets past
        // them only with every argument accepted and unit filled in.
        if (!QueryGuard.Point(this, "SphereCast", origin) || !QueryGuard.Radius(this, "SphereCast", radius)
            || !QueryGuard.Direction(this, "SphereCast", direction, out var unit) || !QueryGuard.Distance(this, "SphereCast", maxDistance)) return false;
        // The sphere goes down the capsule's path with both ends of the segment at origin.
        return NearestSweep(origin, origin, radius, unit, maxDistance, out hit, layerMask, queryTriggerInteraction, skip);
    }

    /// <summary>As <see cref="SphereCast"/> for the capsule around the segment point0-point1.</summary>
    public bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Predicate<Collider>? skip = null)
    {
        hit = default;
        if (!CapsuleCastArguments("CapsuleCast", point0, point1, radius, direction, maxDistance, out var unit)) return false;
        return NearestSweep(point0, point1, radius, unit, maxDistance, out hit, layerMask, queryTriggerInteraction, skip);
    }

    /// <summary>Every collider the moving capsule touches, nearest first, into results (up to its length).</summary>
    public int CapsuleCastNonAlloc(Vector3 point0, Vector3 point1, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Predicate<Collider>? skip = null)
    {
        if (!QueryGuard.Buffer(this, "CapsuleCastNonAlloc", results)) return 0;
        // The method's name is handed to the guards, so a refusal is made under the name of the
        // method the caller used.
        if (!CapsuleCastArguments("CapsuleCastNonAlloc", point0, point1, radius, direction, maxDistance, out var unit)) return 0;
        return AllSweeps(point0, point1, radius, unit, maxDistance, results, layerMask, queryTriggerInteraction, skip);
    }

    /// <summary>
    /// As CapsuleCastNonAlloc for a sphere: origin stands for both ends of the segment, in the
    /// checks as well as in the sweep.
    /// </summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal, Predicate<Collider>? skip = null)
    {
        if (!QueryGuard.Buffer(this, "SphereCastNonAlloc", results)) return 0;
        if (!CapsuleCastArguments("SphereCastNonAlloc", origin, origin, radius, direction, maxDistance, out var unit)) return 0;
        return AllSweeps(origin, origin, radius, unit, maxDistance, results, layerMask, queryTriggerInteraction, skip);
    }

    /// <summary>
    /// The smallest move of colliderA (placed at positionA/rotationA, keeping its scale) out of colliderB
    /// (placed at positionB/rotationB): a unit direction and a distance. False when they do not overlap.
    /// </summary>
    public bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA,
        Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        const string kind = "ComputePenetration";
        // Checked before any shape is asked for, since both colliders are read below. Neither has
        // to be registered with this system: only missing or dead ones are refused.
        if (colliderA is null || colliderB is null || !colliderA.IsAlive() || !colliderB.IsAlive())
        {
            QueryGuard.Refuse(this, kind, "a collider is missing or destroyed");
            return false;
        }
        // ra and rb are the rotations as the guard hands them back; the shapes are built from
        // these and not from the arguments.
        if (!QueryGuard.Point(this, kind, positionA) || !QueryGuard.Point(this, kind, positionB)
            || !QueryGuard.Rotation(this, kind, rotationA, out var ra) || !QueryGuard.Rotation(this, kind, rotationB, out var rb)) return false;
        // The shapes are placed at the poses given, not at the transforms' own, so a caller can
        // test a move before making it. Layers and trigger flags play no part.
        var a = colliderA.ShapeAt(positionA, ra);
        var b = colliderB.ShapeAt(positionB, rb);
        return ShapeMath.Penetration(a, b, out direction, out distance);
    }

    // ---- shared loops ----

    bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q != QueryTriggerInteraction.Ignore && queriesHitTriggers);

    /// <summary>
    /// Layer n is bit n of the mask: mask 10 (binary 1010) lets layers 1 and 3 through, and mask 0
    /// lets none. Layers must lie in 0 to 31, as the shift uses only the low five bits of its
    /// count. A trigger needs the triggers flag besides its layer's bit.
    /// </summary>
    static bool PassesMask(Collider c, int layerMask, bool triggers) =>
        (layerMask & (1 << c.gameObject.layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>
    /// The loop behind the Check methods: filters run from cheap to dear (mask, boxes, predicate,
    /// exact shapes) and the first overlap ends it.
    /// </summary>
    bool FirstOverlap(in WorldShape query, int layerMask, QueryTriggerInteraction qti, Predicate<Collider>? skip)
    {
        var triggers = HitsTriggers(qti);
        var grid = UseQueryGrid;
        var n = grid ? BeginQuery(query.Min, query.Max) : colliders.Count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = grid ? queryCandidates[i] : colliders[i];
                if (!PassesMask(c, layerMask, triggers) || (grid && c.system != this)) continue;
                ref readonly var s = ref c.Shape;
                if (!query.BoundsOverlap(s)) continue;
                if (skip is not null && skip(c)) continue;
                // Returning from inside the try still runs the finally, so the early exit closes
                // the grid query too.
                if (ShapeMath.Overlap(query, s)) return true;
            }
        }
        finally { if (grid) EndQuery(); }
        return false;
    }

    /// <summary>
    /// The loop behind the overlap methods. Hits are stored in the order of the candidates, so
    /// registration order on the grid path rests on BeginQuery listing them that way.
    /// </summary>
    int Overlap(in WorldShape query, Collider[] results, int layerMask, QueryTriggerInteraction qti, Predicate<Collider>? skip)
    {
        var triggers = HitsTriggers(qti);
        var count = 0;
        var grid = UseQueryGrid;
        var n = grid ? BeginQuery(query.Min, query.Max) : colliders.Count;
        try
        {
            // Stops as soon as the buffer is full: overlaps have no distance to rank by, so the
            // first ones found are kept. An empty buffer ends the loop before any candidate is
            // read.
            for (var i = 0; i < n && count < results.Length; i++)
            {
                var c = grid ? queryCandidates[i] : colliders[i];
                if (!PassesMask(c, layerMask, triggers) || (grid && c.system != this)) continue;
                ref readonly var s = ref c.Shape;
                if (!query.BoundsOverlap(s)) continue;
                if (skip is not null && skip(c)) continue;
                if (ShapeMath.Overlap(query, s)) results[count++] = c;
            }
        }
        finally { if (grid) EndQuery(); }
        return count;
    }

    /// <summary>
    /// The loop behind SphereCast and CapsuleCast: the nearest touch of the round shape p0-p1 moved
    /// along unit. The arguments must have been checked already.
    /// </summary>
    bool NearestSweep(Vector3 p0, Vector3 p1, float radius, Vector3 unit, float maxDistance, out RaycastHit hit,
        int layerMask, QueryTriggerInteraction qti, Predicate<Collider>? skip)
    {
        hit = default;
        var triggers = HitsTriggers(qti);
        // This box covers the whole move and serves twice: to ask the grid for candidates and to
        // reject colliders one by one in the loop.
        SweptBox(p0, p1, radius, unit, maxDistance, out var min, out var max);
        var found = false;
        var best = maxDistance;
        var grid = UseQueryGrid;
        var n = grid ? BeginQuery(min, max) : colliders.Count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = grid ? queryCandidates[i] : colliders[i];
                if (!PassesMask(c, layerMask, triggers) || (grid && c.system != this)) continue;
                ref readonly var s = ref c.Shape;
                // The box is not shortened as best shrinks, unlike the ray's test; a collider
                // beyond the nearest hit is turned away by the sweep's own bound.
                if (!BoxesMeet(min, max, s.Min, s.Max)) continue;
                if (skip is not null && skip(c)) continue;
                if (!ShapeMath.Sweep(p0, p1, radius, unit, best, s, out var distance, out var point, out var normal)) continue;
                // On a tie the earlier candidate stays. The test waits for found because best
                // starts at maxDistance: with a reach of 5, a first touch at exactly 5 is taken,
                // and a second at 5 is not.
                if (found && distance >= best) continue;
                best = distance;
                hit = new RaycastHit { point = point, normal = normal, distance = distance, collider = c };
                found = true;
            }
        }
        finally { if (grid) EndQuery(); }
        return found;
    }

    /// <summary>
    /// The loop behind the NonAlloc casts: each sweep runs over the full maxDistance, and
    /// InsertNearest keeps the order and the limit of the buffer.
    /// </summary>
    int AllSweeps(Vector3 p0, Vector3 p1, float radius, Vector3 unit, float maxDistance, RaycastHit[] results,
        int layerMask, QueryTriggerInteraction qti, Predicate<Collider>? skip)
    {
        var triggers = HitsTriggers(qti);
        SweptBox(p0, p1, radius, unit, maxDistance, out var min, out var max);
        var count = 0;
        var grid = UseQueryGrid;
        var n = grid ? BeginQuery(min, max) : colliders.Count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var c = grid ? queryCandidates[i] : colliders[i];
                if (!PassesMask(c, layerMask, triggers) || (grid && c.system != this)) continue;
                ref readonly var s = ref c.Shape;
                if (!BoxesMeet(min, max, s.Min, s.Max)) continue;
                if (skip is not null && skip(c)) continue;
                if (!ShapeMath.Sweep(p0, p1, radius, unit, maxDistance, s, out var distance, out var point, out var normal)) continue;
                InsertNearest(results, ref count, new RaycastHit { point = point, normal = normal, distance = distance, collider = c });
            }
        }
        finally { if (grid) EndQuery(); }
        return count;
    }

    /// <summary>
    /// The checks shared by the casts. Distance comes last, so unit may already be filled when this
    /// returns false; callers use it only after true.
    /// </summary>
    bool CapsuleCastArguments(string kind, Vector3 p0, Vector3 p1, float radius, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        // The chain below may stop before Direction is reached, so unit needs a value first.
        unit = Vector3.Zero;
        return QueryGuard.Point(this, kind, p0) && QueryGuard.Point(this, kind, p1) && QueryGuard.Radius(this, kind, radius)
            && QueryGuard.Direction(this, kind, direction, out unit) && QueryGuard.Distance(this, kind, maxDistance);
    }

    /// <summary>
    /// Checks a box query's arguments and builds its world shape; box stays default when it returns
    /// false.
    /// </summary>
    bool BoxArguments(string kind, Vector3 center, Vector3 halfExtents, Quaternion orientation, out WorldShape box)
    {
        box = default;
        if (!QueryGuard.Point(this, kind, center) || !QueryGuard.Rotation(this, kind, orientation, out var rotation)) return false;
        // Zero is accepted, so a box may be flat along an axis. Finite is needed beside the
        // comparisons because NaN < 0 is false and would slip past them.
        if (!QueryGuard.Finite(halfExtents) || halfExtents.X < 0f || halfExtents.Y < 0f || halfExtents.Z < 0f)
        {
            QueryGuard.Refuse(this, kind, "the half extents are negative or not finite");
            return false;
        }
        box = WorldShape.Box(center, rotation, halfExtents);
        return true;
    }

    /// <summary>
    /// The axis-aligned box around everything a round shape covers while it moves: a superset used
    /// to pick candidates, never the final answer.
    /// </summary>
    static void SweptBox(Vector3 p0, Vector3 p1, float radius, Vector3 unit, float maxDistance, out Vector3 min, out Vector3 max)
    {
        var r = new Vector3(radius);
        // The segment's ends may come in any order, so each axis takes its own smaller and larger
        // end before the radius widens it.
        min = Vector3.Min(p0, p1) - r;
        max = Vector3.Max(p0, p1) + r;
        // An endless move cannot use the product below: infinity times a zero component of unit is
        // NaN. Along (1,0,0) only max.X opens to infinity, and Y and Z keep the shape's own width.
        if (!float.IsFinite(maxDistance))
        {
            // Unbounded along the direction: open the box on the side it moves to.
            if (unit.X > 0f) max.X = float.PositiveInfinity; else if (unit.X < 0f) min.X = float.NegativeInfinity;
            if (unit.Y > 0f) max.Y = float.PositiveInfinity; else if (unit.Y < 0f) min.Y = float.NegativeInfinity;
            if (unit.Z > 0f) max.Z = float.PositiveInfinity; else if (unit.Z < 0f) min.Z = float.NegativeInfinity;
            return;
        }
        // The box at the start is joined with the box at the end. With radius 1 at the origin,
        // moving 5 along -X, X runs from -1..1 to -6..1.
        var move = unit * maxDistance;
        min = Vector3.Min(min, min + move);
        max = Vector3.Max(max, max + move);
    }

    /// <summary>
    /// Boxes that only touch count as meeting: 0..1 and 1..2 on an axis pass, so contact at a
    /// shared face reaches the exact test.
    /// </summary>
    static bool BoxesMeet(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    /// <summary>
    /// Clips the ray against the box one axis at a time: near..far is the stretch of the ray inside
    /// all the slabs seen so far, and the box is missed once it is empty.
    /// </summary>
    static bool RayMeetsBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 unit, float maxDistance)
    {
        // Starting near at 0 leaves out whatever lies behind the origin. An origin inside the box
        // passes; the exact test decides about that case.
        float near = 0f, far = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            float o = origin[i], d = unit[i], lo = min[i], hi = max[i];
            // A ray almost parallel to the slab is not divided by d, which could give 0/0 and so
            // NaN. It stays at o on this axis: outside the slab it misses, inside it the axis sets
            // no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            // Going backwards, the ray meets the high side first: from 5 along -1 into 2..4, t1 is
            // 3 and t2 is 1, swapped to enter at 1 and leave at 3.
            if (t1 > t2) (t1, t2) = (t2, t1);
            near = MathF.Max(near, t1);
            far = MathF.Min(far, t2);
            // If X allows 1..3 and Y allows 4..6, near becomes 4 and far 3: the ray has left one
            // slab before it enters the other.
            if (near > far) return false;
        }
        return true;
    }

    /// <summary>Keeps the buffer sorted by distance, holding the nearest hits when there are more than it fits.</summary>
    static void InsertNearest(RaycastHit[] results, ref int count, in RaycastHit hit)
    {
        // With no slots, count would equal the length at once and the next test would read index
        // -1.
        if (results.Length == 0) return;
        // A full buffer drops a hit no nearer than its last one; otherwise count-- gives up that
        // last entry to make room.
        if (count == results.Length)
        {
            if (hit.distance >= results[count - 1].distance) return;
            count--;
        }
        var i = count;
        // Farther hits move up one place until the new one fits. Buffer 1, 4, 7 of length 3 with a
        // hit at 3: 7 was given up, 4 moves to index 2 and 3 lands at index 1, giving 1, 3, 4. The
        // strict comparison keeps equal distances in the order they were found.
        while (i > 0 && results[i - 1].distance > hit.distance)
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = hit;
        count++;
    }
}
