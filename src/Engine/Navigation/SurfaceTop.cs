// SurfaceTop: a NavSurface's top face in world space, as the baker samples it.
using System.Numerics;

namespace Engine.Navigation;

internal readonly record struct SurfaceTop(
    Matrix4x4 WorldToLocal, Vector3 PlanePoint, Vector3 Normal, Vector3 LocalCenter, Vector3 LocalHalf,
    float MinX, float MaxX, float MinZ, float MaxZ)
{
    /// <summary>Height of the top face above (x, z), and whether (x, z) lies over the face.</summary>
    public bool TryHeightAt(float x, float z, out float y)
    {
        y = PlanePoint.Y - (Normal.X * (x - PlanePoint.X) + Normal.Z * (z - PlanePoint.Z)) / Normal.Y;
        var local = Vector3.Transform(new Vector3(x, y, z), WorldToLocal);
        const float slack = 1e-4f;
        return MathF.Abs(local.X - LocalCenter.X) <= LocalHalf.X + slack
            && MathF.Abs(local.Z - LocalCenter.Z) <= LocalHalf.Z + slack;
    }
}
