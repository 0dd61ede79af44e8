// CpuGraphicsDevice: the graphics device in memory. Quads are rasterised pixel by pixel: each pixel whose
// centre falls inside the quad runs the material's CPU fragment function (see ShaderLibrary) and is
// blended over the target with straight alpha ("over"), so drawing onto transparent black copies exactly.
// Key decision: sampling is the texture's own (point or bilinear, with its wrap mode), the same rules the
// GPU uses, so a tool tested here behaves alike on the window's device.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class CpuGraphicsDevice : IGraphicsDevice
{
    RenderTexture? target;
    /// <summary>
    /// Set at the first refused operation and not reset, so a device warns once rather than on
    /// every draw.
    /// </summary>
    bool warnedNoTarget;

    public RenderTexture? renderTarget => target;

    public Matrix3x2 pixelMatrix { get; set; } = Matrix3x2.Identity;

    /// <summary>
    /// Also drops the draw-space matrix, so LoadPixelMatrix must be called after this, not before.
    /// Null is accepted and leaves the device without a target.
    /// </summary>
    public void SetRenderTarget(RenderTexture? renderTexture)
    {
        target = renderTexture;
        pixelMatrix = Matrix3x2.Identity;
    }

    /// <summary>
    /// The matrix is computed from the target's size at the time of the call. On a refused range
    /// the previous matrix stays in force.
    /// </summary>
    public void LoadPixelMatrix(float left, float right, float bottom, float top)
    {
        if (target is null || right == left || top == bottom)
        {
            Log.Error($"LoadPixelMatrix({left}, {right}, {bottom}, {top}): needs a render target and a non-empty range; unchanged.");
            return;
        }
        pixelMatrix = IGraphicsDevice.PixelMatrixFor(target.width, target.height, left, right, bottom, top);
    }

    /// <summary>
    /// Fills the whole target, whatever pixelMatrix holds.
    /// </summary>
    public void Clear(Color color)
    {
        if (!HasTarget("Clear")) return;
        Array.Fill(target!.colors, color);
        target.MarkChanged();
    }

    public void DrawQuad(Texture? texture, Material? material, Rect destination, Rect uv, Color color)
    {
        // Unit square -> destination in draw space -> pixels.
        var m = new Matrix3x2(destination.width, 0f, 0f, destination.height, destination.x, destination.y) * pixelMatrix;
        // M22 is the destination height times the draw space's vertical scale, so it is negative
        // when just one of them is flipped. A uv of (0, 0, 1, 1) then becomes (0, 1, 1, -1): t =
        // 0, now at the higher pixel row, reads v = 1, and the lower row still reads v = 0.
        if (m.M22 < 0f)
        {
            // The quad's t axis runs down the target: start the uv rectangle at the quad's lower edge instead.
            uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height);
        }
        Rasterise(texture, material, m, uv, color, blend: true);
    }

    /// <summary>
    /// The matrix already ends in pixels, so pixelMatrix is not applied, and uv is used as given,
    /// without the vertical flip of the other overload.
    /// </summary>
    public void DrawQuad(Texture? texture, Material? material, Matrix3x2 unitSquareToPixels, Rect uv, Color color) =>
        Rasterise(texture, material, unitSquareToPixels, uv, color, blend: true);

    /// <summary>
    /// Works with no render target set: destination stands in as the target while Rasterise runs,
    /// then the caller's target returns. The unit square is scaled to the full destination, so
    /// source is stretched to fit, and blending is off, so the old pixels, alpha included, are
    /// replaced.
    /// </summary>
    public void Blit(Texture source, RenderTexture destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        var previous = target;
        var previousMatrix = pixelMatrix;
        target = destination;
        Rasterise(source, material, Matrix3x2.CreateScale(destination.width, destination.height), new Rect(0, 0, 1, 1), Color.white, blend: false);
        target = previous;
        pixelMatrix = previousMatrix;
    }

    /// <summary>
    /// Returns w * h colours packed row by row, starting with the rectangle's row y0. A rectangle
    /// that leaves the source yields an empty array.
    /// </summary>
    public Color[] ReadPixels(RenderTexture source, Rect rect)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!PixelRect(source, rect, out int x0, out int y0, out int w, out int h)) return [];
        var result = new Color[w * h];
        for (var row = 0; row < h; row++)
            Array.Copy(source.colors, (y0 + row) * source.width + x0, result, row * w, w);
        return result;
    }

    /// <summary>
    /// The source rectangle must fit entirely, but the destination is clipped: pixels landing
    /// outside it are skipped one by one and the rest are still written.
    /// </summary>
    public void ReadPixels(RenderTexture source, Rect rect, Texture2D destination, int destX, int destY)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        if (!PixelRect(source, rect, out int x0, out int y0, out int w, out int h)) return;
        var pixels = destination.WritablePixels;
        for (var row = 0; row < h; row++)
        {
            var dy = destY + row;
            // The unsigned cast turns a negative row into a huge number (-1 becomes 4294967295),
            // so one comparison rejects both ends.
            if ((uint)dy >= (uint)destination.height) continue;
            for (var col = 0; col < w; col++)
            {
                var dx = destX + col;
                if ((uint)dx >= (uint)destination.width) continue;
                pixels[dy * destination.width + dx] = source.colors[(y0 + row) * source.width + x0 + col];
            }
        }
    }

    /// <summary>
    /// The origin is floored and the size rounded, each on its own: x 2.7 with width 3.5 gives
    /// column 2 and 4 columns, so the source must be at least 6 wide. Nothing is clipped here;
    /// callers must stop on false.
    /// </summary>
    static bool PixelRect(RenderTexture source, Rect rect, out int x, out int y, out int w, out int h)
    {
        x = (int)MathF.Floor(rect.x);
        y = (int)MathF.Floor(rect.y);
        w = (int)MathF.Round(rect.width);
        h = (int)MathF.Round(rect.height);
        if (x >= 0 && y >= 0 && w >= 0 && h >= 0 && x + w <= source.width && y + h <= source.height) return true;
        Log.Error($"ReadPixels: rectangle {rect} leaves the {source.width} x {source.height} render target; nothing read.");
        return false;
    }

    bool HasTarget(string operation)
    {
        if (target is not null) return true;
        if (!warnedNoTarget) Log.Warning($"CpuGraphicsDevice.{operation}: no render target is set (the CPU device has no window); ignored.");
        warnedNoTarget = true;
        return false;
    }

    /// <summary>
    /// Shared by the DrawQuad overloads and Blit. It finds the pixel box of the transformed quad,
    /// then maps each pixel centre back through the inverse matrix to decide coverage and texture
    /// coordinate, which handles rotated and skewed quads alike.
    /// </summary>
    void Rasterise(Texture? texture, Material? material, Matrix3x2 unitToPixels, Rect uv, Color tint, bool blend)
    {
        if (!HasTarget("DrawQuad")) return;
        if (!Matrix3x2.Invert(unitToPixels, out var pixelsToUnit)) return; // a degenerate quad covers nothing
        var rt = target!;
        var fragment = (material?.shader ?? ShaderLibrary.DefaultShader).cpuFragment;

        // The pixels to visit: the box around the four transformed corners, inside the target.
        var c0 = Vector2.Transform(Vector2.Zero, unitToPixels);
        var c1 = Vector2.Transform(Vector2.UnitX, unitToPixels);
        var c2 = Vector2.Transform(Vector2.UnitY, unitToPixels);
        var c3 = Vector2.Transform(Vector2.One, unitToPixels);
        var lo = Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3));
        var hi = Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3));
        // Infinite or NaN corners would make the integer casts below meaningless.
        if (!float.IsFinite(lo.X) || !float.IsFinite(lo.Y) || !float.IsFinite(hi.X) || !float.IsFinite(hi.Y)) return;
        // Clamping to the target keeps the index into rt.colors in range; a quad wholly outside
        // gives an empty loop.
        var xStart = Math.Max(0, (int)MathF.Floor(lo.X));
        var yStart = Math.Max(0, (int)MathF.Floor(lo.Y));
        var xEnd = Math.Min(rt.width, (int)MathF.Ceiling(hi.X));
        var yEnd = Math.Min(rt.height, (int)MathF.Ceiling(hi.Y));

        try
        {
            for (var py = yStart; py < yEnd; py++)
            {
                for (var px = xStart; px < xEnd; px++)
                {
                    var st = Vector2.Transform(new Vector2(px + 0.5f, py + 0.5f), pixelsToUnit);
                    // Half-open, so a centre exactly on the edge shared by two adjoining quads is
                    // not blended twice. For a quad 4 pixels wide starting at 0, the centres 0.5
                    // to 3.5 map to 0.125 to 0.875.
                    if (st.X < 0f || st.X >= 1f || st.Y < 0f || st.Y >= 1f) continue;
                    var texcoord = new Vector2(uv.x + st.X * uv.width, uv.y + st.Y * uv.height);
                    var sample = texture is null ? Color.white : texture.Sample(texcoord);
                    var input = new FragmentInput(texcoord, sample, tint, material, texture);
                    var src = fragment(in input);
                    ref var dst = ref rt.colors[py * rt.width + px];
                    dst = blend ? Color.AlphaOver(src, dst) : src;
                }
            }
        }
        catch (Exception e)
        {
            Log.Error($"Shader '{material?.shader.name ?? ShaderLibrary.DefaultShaderName}' failed while drawing; the rest of the quad is skipped: {e}");
        }
        // Reached after a failed fragment too, since the pixels written before the exception stay
        // in the target.
        rt.MarkChanged();
    }
}
