// ImmediateDraw: small helpers over rlgl's batched immediate mode (quads, fans, lines) for the passes
// that build their geometry every frame: particles, sprites, debug lines and the UI.
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

public static class ImmediateDraw
{
    /// <summary>A textured quad from four corners (in draw order around the quad) and their texture coordinates.</summary>
    public static void Quad(uint textureId, Color tint, Vector3 p0, Vector2 t0, Vector3 p1, Vector2 t1, Vector3 p2, Vector2 t2, Vector3 p3, Vector2 t3)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(t0.X, t0.Y); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
        Rlgl.TexCoord2f(t1.X, t1.Y); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
        Rlgl.TexCoord2f(t2.X, t2.Y); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
        Rlgl.TexCoord2f(t3.X, t3.Y); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A triangle, textured (the same tint at every corner).</summary>
    public static void Triangle(uint textureId, Color tint, Vector3 p0, Vector2 t0, Vector3 p1, Vector2 t1, Vector3 p2, Vector2 t2)
    {
        // rlgl draws textured triangles as degenerate quads (the last corner repeated).
        Quad(textureId, tint, p0, t0, p1, t1, p2, t2, p2, t2);
    }

    public static void Line(Vector3 a, Vector3 b, Color color)
    {
        Rlgl.CheckRenderBatchLimit(2);
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.End();
    }

    /// <summary>Draws what the batch holds now, before a change of matrices or GL state.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();
}
