// Frustum: the six planes of what a camera sees, for skipping what lies wholly outside before drawing.
// Contract: Intersects is conservative: a box it rejects is certainly outside; a box near a corner of
// the frustum may pass although it is outside (the usual plane-by-plane test), which only costs a draw.
// Key decision: planes come straight from the view-projection matrix (row vectors, depth 0..1), so any
// projection the camera makes, perspective or orthographic, gives the right planes without a special case.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public readonly struct Frustum
{
    // Each plane keeps the inside where dot(normal, p) + d >= 0: left, right, bottom, top, near, far.
    readonly Vector4 left, right, bottom, top, near, far;

    Frustum(Vector4 left, Vector4 right, Vector4 bottom, Vector4 top, Vector4 near, Vector4 far)
    {
        this.left = left; this.right = right; this.bottom = bottom; this.top = top; this.near = near; this.far = far;
    }

    /// <summary>The frustum of a world-to-clip matrix in row-vector form (clip = p * M, depth 0 to w).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        // Clip coordinates are dot((p, 1), column k); inside means -w <= x, y <= w and 0 <= z <= w.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(w + x, w - x, w + y, w - y, z, w - z);
    }

    /// <summary>What the camera sees with its current pose, projection and target size.</summary>
    public static Frustum FromCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return FromViewProjection(camera.worldToCameraMatrix * camera.projectionMatrix);
    }

    /// <summary>False only when the box lies wholly on the outer side of one of the planes.</summary>
    public bool Intersects(in Bounds box)
    {
        var c = box.center;
        var e = box.extents;
        return Inside(left, c, e) && Inside(right, c, e) && Inside(bottom, c, e) && Inside(top, c, e)
               && Inside(near, c, e) && Inside(far, c, e);
    }

    // The box's corner furthest along the plane's normal decides: behind the plane means all are.
    static bool Inside(Vector4 plane, Vector3 centre, Vector3 extents)
    {
        var distance = plane.X * centre.X + plane.Y * centre.Y + plane.Z * centre.Z + plane.W;
        var reach = MathF.Abs(plane.X) * extents.X + MathF.Abs(plane.Y) * extents.Y + MathF.Abs(plane.Z) * extents.Z;
        return distance + reach >= 0f;
    }
}
