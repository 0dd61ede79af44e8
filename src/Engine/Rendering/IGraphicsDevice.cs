// IGraphicsDevice: draws textured quads into render targets and reads their pixels back. The CPU device
// implements it for tools and tests; the desktop host supplies a GPU one.
// Drawing space: the pixel matrix maps draw coordinates to target pixels (origin at the bottom-left, y up).
// After SetRenderTarget it is the identity, so draw coordinates are pixels.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public interface IGraphicsDevice
{
    /// <summary>The current target; null means the window.</summary>
    RenderTexture? renderTarget { get; }

    void SetRenderTarget(RenderTexture? target);

    /// <summary>Fills the current target's colour (and depth) buffer.</summary>
    void Clear(Color color);

    /// <summary>The matrix from draw coordinates to target pixels (row vectors).</summary>
    Matrix3x2 pixelMatrix { get; set; }

    /// <summary>Draw coordinates with x = left at the target's left edge, right at its right edge, bottom at its bottom, top at its top.</summary>
    void LoadPixelMatrix(float left, float right, float bottom, float top);

    /// <summary>The pixel matrix LoadPixelMatrix sets on a target of width x height pixels (the range must not be empty).</summary>
    static Matrix3x2 PixelMatrixFor(int width, int height, float left, float right, float bottom, float top)
    {
        var sx = width / (right - left);
        var sy = height / (top - bottom);
        return new Matrix3x2(sx, 0f, 0f, sy, -left * sx, -bottom * sy);
    }

    /// <summary>
    /// Draws texture (may be null: plain colour) through material (null: the default shader) over destination,
    /// in draw coordinates, blending over what is there. The uv rectangle's bottom edge lands on the quad's
    /// lower edge on the target, so a y-down pixel matrix still draws pictures upright.
    /// </summary>
    void DrawQuad(Texture? texture, Material? material, Rect destination, Rect uv, Color color);

    /// <summary>Draws with an explicit matrix from the unit square (u, v in 0..1) to target pixels, ignoring the pixel matrix.</summary>
    void DrawQuad(Texture? texture, Material? material, Matrix3x2 unitSquareToPixels, Rect uv, Color color);

    /// <summary>Replaces every pixel of destination by source drawn through material (default: a plain copy).</summary>
    void Blit(Texture source, RenderTexture destination, Material? material = null);

    /// <summary>The pixels of a rectangle of source (in pixels from the bottom-left), rows from the bottom; empty if it leaves source.</summary>
    Color[] ReadPixels(RenderTexture source, Rect rect);

    /// <summary>Copies a rectangle of source into destination at (destX, destY); pixels falling outside destination are dropped.</summary>
    void ReadPixels(RenderTexture source, Rect rect, Texture2D destination, int destX, int destY);
}
