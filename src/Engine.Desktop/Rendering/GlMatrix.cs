// GlMatrix: our matrices in the form raylib and OpenGL take them.
// The engine uses System.Numerics row vectors (p' = p * M); raylib's matrices are for column vectors, so
// every matrix handed over is transposed. Our camera space is left-handed and looks down +Z. OpenGL's
// usual perspective expects a right-handed eye looking down -Z; the projection here takes z as it is
// (the usual matrix with the z axis mirrored), so +X stays on the right of the screen and +Y up. Front
// faces then wind clockwise on screen, the opposite of OpenGL's default, and the renderer culls the
// counter-clockwise ones instead.
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Rendering;

public static class GlMatrix
{
    /// <summary>A row-vector matrix of ours as raylib's column-vector matrix.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>World to the camera's left-handed view space, for raylib.</summary>
    public static Matrix4x4 View(Camera camera) => ToRaylib(camera.worldToCameraMatrix);

    /// <summary>The camera's projection into OpenGL clip space (depth -1 at the near plane, +1 at the far plane).</summary>
    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        var near = camera.nearClipPlane > 0 && float.IsFinite(camera.nearClipPlane) ? camera.nearClipPlane : 0.01f;
        var far = camera.farClipPlane > near && float.IsFinite(camera.farClipPlane) ? camera.farClipPlane : near + 1f;
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1f;
        var depthScale = (far + near) / (far - near);
        var depthOffset = -2f * far * near / (far - near);
        if (camera.orthographic)
        {
            var halfHeight = MathF.Max(1e-5f, camera.orthographicSize);
            return new Matrix4x4(
                1f / (halfHeight * aspect), 0, 0, 0,
                0, 1f / halfHeight, 0, 0,
                0, 0, 2f / (far - near), -(far + near) / (far - near),
                0, 0, 0, 1);
        }
        var fov = Math.Clamp(float.IsFinite(camera.fieldOfView) ? camera.fieldOfView : 60f, 0.01f, 179f);
        var f = 1f / MathF.Tan(fov * MathF.PI / 360f);
        // Column-vector layout: clip = P * (x, y, z, 1), with w = z (distance in front of the camera).
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, depthScale, depthOffset,
            0, 0, 1, 0);
    }

    /// <summary>Pixels of a target with the origin at the bottom-left, y up, as an orthographic projection.</summary>
    public static Matrix4x4 PixelsBottomUp(int width, int height) => new(
        2f / width, 0, 0, -1f,
        0, 2f / height, 0, -1f,
        0, 0, -1f, 0,
        0, 0, 0, 1);
}
