// Exact geometry between the three shape kinds: closest points, overlap, penetration, ray and sweep tests.
// Key decision: round shapes are segments with a radius, so sphere and capsule share every routine; the
// only box routines are segment-box distance (exact: crossing test, end points and the twelve edges) and
// box-box separating axes (fifteen axes).
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Engine.Physics;

internal static class ShapeMath
{
    const float Epsilon = 1e-12f;
    /// <summary>Sweeps stop this far from contact.</summary>
    public const float SweepTolerance = 1e-4f;
    const int MaxSweepIterations = 48;

    // ---- closest points ----

    /// <summary>Closest points of two segments (either may have zero length); returns the squared distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = Vector3.Dot(ab, ab);
        if (len <= Epsilon) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
    }

    /// <summary>Whether the local segment crosses the box of half size h centred at the origin; tEnter is where.</summary>
    static bool SegmentCrossesBox(Vector3 p0, Vector3 p1, Vector3 h, out float tEnter)
    {
        var d = p1 - p0;
        float tMin = 0f, tMax = 1f;
        tEnter = 0f;
        for (var i = 0; i < 3; i++)
        {
            float p = p0[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < Epsilon)
            {
                if (p < -hi || p > hi) return false;
                continue;
            }
            float t1 = (-hi - p) / di, t2 = (hi - p) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        tEnter = tMin;
        return true;
    }

    /// <summary>Closest points between a local segment and the origin-centred box of half size h; squared distance.</summary>
    static float SegmentBoxLocal(Vector3 p0, Vector3 p1, Vector3 h, out Vector3 onSegment, out Vector3 onBox)
    {
        if (SegmentCrossesBox(p0, p1, h, out var tEnter))
        {
            onSegment = onBox = p0 + (p1 - p0) * tEnter;
            return 0f;
        }
        onSegment = p0;
        onBox = Vector3.Clamp(p0, -h, h);
        var best = Vector3.DistanceSquared(onSegment, onBox);
        var b1 = Vector3.Clamp(p1, -h, h);
        var d1 = Vector3.DistanceSquared(p1, b1);
        if (d1 < best) { best = d1; onSegment = p1; onBox = b1; }
        if (p0 == p1) return best;

        for (var axis = 0; axis < 3; axis++)
        {
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            for (var sj = -1; sj <= 1; sj += 2)
                for (var sk = -1; sk <= 1; sk += 2)
                {
                    Vector3 e0 = default, e1 = default;
                    e0[axis] = -h[axis];
                    e1[axis] = h[axis];
                    e0[j] = e1[j] = sj * h[j];
                    e0[k] = e1[k] = sk * h[k];
                    var d = ClosestSegmentSegment(p0, p1, e0, e1, out var cs, out var cb);
                    if (d < best) { best = d; onSegment = cs; onBox = cb; }
                }
        }
        return best;
    }

    /// <summary>Closest points between a world segment and a box shape; squared distance (0 when they cross).</summary>
    public static float SegmentBox(Vector3 p0, Vector3 p1, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var d = SegmentBoxLocal(box.ToLocal(p0), box.ToLocal(p1), box.HalfExtents, out var ls, out var lb);
        onSegment = box.ToWorld(ls);
        onBox = box.ToWorld(lb);
        return d;
    }

    /// <summary>Distance between a segment and the core of a shape (its segment, or the box itself).</summary>
    public static float CoreDistance(Vector3 a0, Vector3 a1, in WorldShape target, out Vector3 onA, out Vector3 onTarget)
    {
        var sq = target.IsRound
            ? ClosestSegmentSegment(a0, a1, target.P0, target.P1, out onA, out onTarget)
            : SegmentBox(a0, a1, target, out onA, out onTarget);
        return MathF.Sqrt(sq);
    }

    /// <summary>The point of the shape nearest to p (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsRound)
        {
            var c = ClosestOnSegment(p, s.P0, s.P1);
            var v = p - c;
            var len = v.Length();
            return len <= s.Radius ? p : c + v * (s.Radius / len);
        }
        var local = Vector3.Clamp(s.ToLocal(p), -s.HalfExtents, s.HalfExtents);
        return s.ToWorld(local);
    }

    // ---- overlap and penetration ----

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.IsRound && b.IsRound) return RoundsTouch(a.P0, a.P1, a.Radius, b.P0, b.P1, b.Radius);
        if (a.IsRound) return RoundTouchesBox(a, b);
        if (b.IsRound) return RoundTouchesBox(b, a);
        return BoxBoxSeparatingAxes(a, b, out _, out _);
    }

    /// <summary>
    /// Whether a sphere or capsule touches a box: the same answer as the segment-box distance against the radius,
    /// but it stops at the first part that is close enough. The end points come first, so a capsule resting
    /// on a box is answered by one clamp.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RoundTouchesBox(in WorldShape round, in WorldShape box) =>
        RoundTouchesBox(round.Kind, round.P0, round.P1, round.Radius, box);

    /// <summary>Two spheres or capsules (core segments and radii) touch: the test of two round shapes, bounds aside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool RoundsTouch(Vector3 a0, Vector3 a1, float radiusA, Vector3 b0, Vector3 b1, float radiusB)
    {
        var r = radiusA + radiusB;
        return ClosestSegmentSegment(a0, a1, b0, b1, out _, out _) <= r * r;
    }

    /// <summary>The round shape given by its kind, core segment and radius, so a caller holding only those needs no whole shape.</summary>
    public static bool RoundTouchesBox(ShapeKind kind, Vector3 start, Vector3 end, float r, in WorldShape box)
    {
        var h = box.HalfExtents;
        var reach = h + new Vector3(r);
        var r2 = r * r;
        if (kind == ShapeKind.Sphere)
        {
            // One point (both ends are the same): one move into the box's frame, then the clamp.
            var p = box.ToLocal(start);
            if (OutOfReach(p, p, reach)) return false;
            return Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h)) <= r2;
        }
        Vector3 p0 = box.ToLocal(start), p1 = box.ToLocal(end);
        Vector3 lo = Vector3.Min(p0, p1), hi = Vector3.Max(p0, p1);
        if (OutOfReach(lo, hi, reach)) return false;
        if (Vector3.DistanceSquared(p0, Vector3.Clamp(p0, -h, h)) <= r2) return true;
        if (p0 == p1) return false;
        if (Vector3.DistanceSquared(p1, Vector3.Clamp(p1, -h, h)) <= r2) return true;
        if (SegmentCrossesBox(p0, p1, h, out _)) return true;
        for (var axis = 0; axis < 3; axis++)
        {
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            for (var sj = -1; sj <= 1; sj += 2)
                for (var sk = -1; sk <= 1; sk += 2)
                {
                    Vector3 e0 = default, e1 = default;
                    e0[axis] = -h[axis];
                    e1[axis] = h[axis];
                    e0[j] = e1[j] = sj * h[j];
                    e0[k] = e1[k] = sk * h[k];
                    if (ClosestSegmentSegment(p0, p1, e0, e1, out _, out _) <= r2) return true;
                }
        }
        return false;
    }

    /// <summary>
    /// Whether lo..hi lies beyond reach (or below -reach) on some axis: the six compares in one vector compare, as
    /// they fall either way for shapes scattered at random (false for NaN, as each compare alone would be).
    /// </summary>
    static bool OutOfReach(Vector3 lo, Vector3 hi, Vector3 reach) =>
        ((Vector128.GreaterThan(lo.AsVector128(), reach.AsVector128()) | Vector128.LessThan(hi.AsVector128(), (-reach).AsVector128()))
            .ExtractMostSignificantBits() & 7) != 0;

    /// <summary>
    /// Box-box by separating axes: the three face axes of each box and the nine edge crosses. When they overlap,
    /// axis and depth give the smallest push of a out of b (axis points from b towards a).
    /// </summary>
    public static bool BoxBoxSeparatingAxes(in WorldShape a, in WorldShape b, out Vector3 axis, out float depth)
    {
        axis = Vector3.UnitY;
        depth = float.MaxValue;
        var between = a.Center - b.Center;
        for (var i = 0; i < 15; i++)
        {
            Vector3 n;
            if (i < 3) n = a.Axis(i);
            else if (i < 6) n = b.Axis(i - 3);
            else
            {
                n = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                var len = n.Length();
                if (len < 1e-5f) continue; // parallel edges: the face axes already cover this direction
                n /= len;
            }
            var ra = a.HalfExtents.X * MathF.Abs(Vector3.Dot(a.AxisX, n)) + a.HalfExtents.Y * MathF.Abs(Vector3.Dot(a.AxisY, n)) + a.HalfExtents.Z * MathF.Abs(Vector3.Dot(a.AxisZ, n));
            var rb = b.HalfExtents.X * MathF.Abs(Vector3.Dot(b.AxisX, n)) + b.HalfExtents.Y * MathF.Abs(Vector3.Dot(b.AxisY, n)) + b.HalfExtents.Z * MathF.Abs(Vector3.Dot(b.AxisZ, n));
            var distance = Vector3.Dot(between, n);
            var overlap = ra + rb - MathF.Abs(distance);
            if (overlap < 0f) return false;
            if (overlap < depth)
            {
                depth = overlap;
                axis = distance < 0f ? -n : n;
            }
        }
        return true;
    }

    /// <summary>
    /// The smallest translation that takes a out of b: a unit direction and a distance. False when they do not
    /// overlap.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        if (!a.BoundsOverlap(b)) return false;
        if (a.IsRound && b.IsRound)
        {
            var sq = ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
            var r = a.Radius + b.Radius;
            if (sq > r * r) return false;
            var d = MathF.Sqrt(sq);
            direction = d > 1e-6f ? (ca - cb) / d : FallbackNormal(a, b);
            distance = r - d;
            return true;
        }
        if (a.IsRound) return RoundBoxPenetration(a, b, out direction, out distance);
        if (b.IsRound)
        {
            if (!RoundBoxPenetration(b, a, out direction, out distance)) return false;
            direction = -direction;
            return true;
        }
        if (!BoxBoxSeparatingAxes(a, b, out direction, out distance)) return false;
        return true;
    }

    static Vector3 FallbackNormal(in WorldShape a, in WorldShape b)
    {
        // Cores that touch exactly: any direction across the segments separates them.
        var axis = a.P1 - a.P0;
        if (axis.LengthSquared() < Epsilon) axis = b.P1 - b.P0;
        if (axis.LengthSquared() < Epsilon) return Vector3.UnitY;
        var n = Vector3.Cross(axis, Vector3.UnitY);
        if (n.LengthSquared() < 1e-8f * axis.LengthSquared()) n = Vector3.Cross(axis, Vector3.UnitX);
        return Vector3.Normalize(n);
    }

    static bool RoundBoxPenetration(in WorldShape round, in WorldShape box, out Vector3 direction, out float distance)
    {
        direction = Vector3.Zero;
        distance = 0f;
        Vector3 p0 = box.ToLocal(round.P0), p1 = box.ToLocal(round.P1), h = box.HalfExtents;
        var r = round.Radius;
        var sq = SegmentBoxLocal(p0, p1, h, out var ls, out var lb);
        if (sq > r * r) return false;
        if (sq > 1e-12f)
        {
            var d = MathF.Sqrt(sq);
            direction = box.ToWorldDirection((ls - lb) / d);
            distance = r - d;
            return true;
        }
        // The core is inside the box: separating axes of a segment against a box (face axes, segment x faces).
        var best = float.MaxValue;
        var bestAxis = Vector3.UnitY;
        var seg = p1 - p0;
        for (var i = 0; i < 6; i++)
        {
            Vector3 n;
            if (i < 3) { n = Vector3.Zero; n[i] = 1f; }
            else
            {
                var e = Vector3.Zero;
                e[i - 3] = 1f;
                n = Vector3.Cross(seg, e);
                var len = n.Length();
                if (len < 1e-5f) continue;
                n /= len;
            }
            float s0 = Vector3.Dot(p0, n), s1 = Vector3.Dot(p1, n);
            float sMin = MathF.Min(s0, s1), sMax = MathF.Max(s0, s1);
            var boxRadius = h.X * MathF.Abs(n.X) + h.Y * MathF.Abs(n.Y) + h.Z * MathF.Abs(n.Z);
            var up = boxRadius - sMin + r;    // push along +n
            var down = sMax + r + boxRadius;  // push along -n
            if (up < best) { best = up; bestAxis = n; }
            if (down < best) { best = down; bestAxis = -n; }
        }
        direction = box.ToWorldDirection(bestAxis);
        distance = best;
        return true;
    }

    // ---- rays ----

    /// <summary>First entry of a ray (unit direction) into the shape within maxDistance. A ray starting inside misses.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.IsRound
            ? RayRound(s.P0, s.P1, s.Radius, origin, direction, maxDistance, out distance, out normal)
            : RayBox(s, origin, direction, maxDistance, out distance, out normal);
    }

    static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        Vector3 o = box.ToLocal(origin), d = box.ToLocalDirection(direction), h = box.HalfExtents;
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        var nearAxis = -1;
        var inside = true;
        for (var i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (oi < -hi || oi > hi) inside = false;
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tNear) { tNear = t1; nearAxis = i; }
            tFar = MathF.Min(tFar, t2);
            if (tNear > tFar) return false;
        }
        if (inside || nearAxis < 0 || tNear < 0f || tNear > maxDistance) return false;
        var local = Vector3.Zero;
        local[nearAxis] = d[nearAxis] > 0f ? -1f : 1f;
        normal = box.ToWorldDirection(local);
        distance = tNear;
        return true;
    }

    static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float t)
    {
        t = 0f;
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - radius * radius;
        if (c > 0f && b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    static bool RayRound(Vector3 p0, Vector3 p1, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        var core = ClosestOnSegment(origin, p0, p1);
        if (Vector3.DistanceSquared(origin, core) <= radius * radius) return false;

        var best = float.PositiveInfinity;
        if (RaySphere(p0, radius, origin, direction, out var t0) && t0 < best) { best = t0; normal = origin + direction * t0 - p0; }
        if (p1 != p0 && RaySphere(p1, radius, origin, direction, out var t1) && t1 < best) { best = t1; normal = origin + direction * t1 - p1; }
        var axis = p1 - p0;
        var length = axis.Length();
        if (length > 1e-6f)
        {
            axis /= length;
            var m = origin - p0;
            var mPerp = m - axis * Vector3.Dot(m, axis);
            var dPerp = direction - axis * Vector3.Dot(direction, axis);
            var a = Vector3.Dot(dPerp, dPerp);
            if (a > Epsilon)
            {
                var b = Vector3.Dot(mPerp, dPerp);
                var c = Vector3.Dot(mPerp, mPerp) - radius * radius;
                var disc = b * b - a * c;
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    var along = Vector3.Dot(m + direction * t, axis);
                    if (t >= 0f && along >= 0f && along <= length && t < best) { best = t; normal = mPerp + dPerp * t; }
                }
            }
        }
        if (best > maxDistance) return false;
        distance = best;
        normal = Vector3.Normalize(normal);
        return true;
    }

    // ---- sweeps ----

    /// <summary>
    /// Sweeps a round shape (segment p0-p1 with radius) along a unit direction by conservative advancement: each
    /// step moves by the gap divided by the closing speed along the current separating direction, which never
    /// passes through a convex target. A shape that starts overlapping hits at distance 0 only when it moves
    /// into the target (its normal is then the push-out direction); moving out of an overlap is no hit.
    /// </summary>
    public static bool Sweep(Vector3 p0, Vector3 p1, float radius, Vector3 direction, float maxDistance, in WorldShape target,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        var targetRadius = target.IsRound ? target.Radius : 0f;
        var t = 0f;
        for (var iteration = 0; iteration < MaxSweepIterations; iteration++)
        {
            Vector3 a0 = p0 + direction * t, a1 = p1 + direction * t;
            var d = CoreDistance(a0, a1, target, out var onA, out var onTarget);
            var gap = d - radius - targetRadius;
            Vector3 n;
            if (iteration == 0 && gap < 0f)
            {
                var start = WorldShape.Round(p0, p1, radius);
                if (!Penetration(start, target, out n, out _)) n = d > 1e-6f ? (onA - onTarget) / d : -direction;
                if (Vector3.Dot(direction, n) >= 0f) break;
                distance = 0f;
                normal = n;
                point = ClosestPoint(target, (p0 + p1) * 0.5f);
                return true;
            }
            n = d > 1e-6f ? (onA - onTarget) / d : -direction;
            if (gap <= SweepTolerance)
            {
                distance = t;
                normal = n;
                point = onTarget + n * targetRadius;
                return true;
            }
            var closing = -Vector3.Dot(direction, n);
            if (closing <= 1e-6f) break;
            t += gap / closing;
            if (t > maxDistance) break;
            if (iteration == MaxSweepIterations - 1)
            {
                // Still closing in after every iteration (a grazing approach): stop here rather than pass through.
                distance = t;
                normal = n;
                point = onTarget + n * targetRadius;
                return true;
            }
        }
        distance = 0f;
        point = normal = Vector3.Zero;
        return false;
    }
}
