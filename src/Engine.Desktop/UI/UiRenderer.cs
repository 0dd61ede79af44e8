// UiRenderer: draws every root canvas over the scene, bottom canvas first, each tree in hierarchy order.
// Contract: canvas units become window pixels through the canvas's scale factor (UI space is y up from
// the bottom-left, the window y down from the top-left); canvas groups multiply their alpha down the
// tree; images draw simple, 9-sliced or filled (linear and radial); raw images draw their texture (render
// targets included); labels draw their laid-out glyph runs in the store's font; masks clip their
// subtree with a scissor rectangle (nested masks intersect). A mask whose showMaskGraphic is off clips
// without drawing its own graphic. Nested canvases draw as part of their root's tree.
// Key decision: all geometry goes through rlgl's batch with the texture per quad, and glyphs are drawn
// one codepoint at a time, so a steady UI allocates nothing per frame.
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Mathematics;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Mathematics.Color;
using EngineRect = Engine.Mathematics.Rect;
using Image = Engine.UI.Image;

namespace Engine.Desktop.UI;

public sealed class UiRenderer
{
    readonly GpuTextureCache textures;
    readonly FontStore fonts;
    readonly List<Canvas> canvases = new();
    readonly Vector2[] fan = new Vector2[8];

    float scale;
    int screenHeight;
    bool scissorOn;
    EngineRect scissor;

    public UiRenderer(GpuTextureCache textures, FontStore fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
    }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int graphicsDrawn { get; private set; }

    public void Draw(World world, int width, int height)
    {
        graphicsDrawn = 0;
        var ui = world.FindSystem<UISystem>();
        if (ui is null) return;
        ui.GetCanvasesInDrawOrder(canvases);
        if (canvases.Count == 0) return;
        screenHeight = height;
        ImmediateDraw.Flush();
        Rlgl.SetMatrixProjection(TopDownPixels(width, height));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var canvas in canvases)
        {
            scale = canvas.scaleFactor;
            DrawTree(canvas.transform, 1f, hasClip: false, default);
        }
        ImmediateDraw.Flush();
        SetScissor(false, default);
        Rlgl.EnableBackfaceCulling();
        canvases.Clear();
    }

    static Matrix4x4 TopDownPixels(int width, int height) => new(
        2f / width, 0, 0, -1f,
        0, -2f / height, 0, 1f,
        0, 0, -1f, 0,
        0, 0, 0, 1);

    void DrawTree(Transform t, float alpha, bool hasClip, EngineRect clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var components = go.Components;
        var isMask = false;
        var showMaskGraphic = true;
        var groupAlpha = 1f;
        var resetGroups = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { enabled: true } g:
                    groupAlpha *= g.alpha;
                    resetGroups |= g.ignoreParentGroups;
                    break;
                case Mask { enabled: true } m:
                    isMask = true;
                    showMaskGraphic &= m.showMaskGraphic;
                    break;
                case RectMask2D { enabled: true }:
                    isMask = true;
                    break;
            }
        }
        alpha = resetGroups ? groupAlpha : alpha * groupAlpha;
        if (alpha <= 0f) return;

        if (!isMask || showMaskGraphic)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { isActiveAndEnabled: true } graphic) DrawGraphic(graphic, alpha, hasClip, clip);

        if (isMask && t is RectTransform maskRect)
        {
            var r = maskRect.GetWorldRect();
            clip = hasClip ? Intersect(clip, r) : r;
            hasClip = true;
            if (clip.width <= 0f || clip.height <= 0f) return;
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i], alpha, hasClip, clip);
    }

    static EngineRect Intersect(EngineRect a, EngineRect b)
    {
        var xMin = MathF.Max(a.xMin, b.xMin);
        var yMin = MathF.Max(a.yMin, b.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(a.xMax, b.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(a.yMax, b.yMax));
        return EngineRect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    void DrawGraphic(Graphic graphic, float alpha, bool hasClip, EngineRect clip)
    {
        var color = graphic.color;
        color.a *= alpha;
        if (color.a <= 0f) return;
        SetScissor(hasClip, clip);
        var matrix = graphic.transform.localToWorldMatrix;
        switch (graphic)
        {
            case Image image: DrawImage(image, matrix, color); break;
            case RawImage raw: DrawRect(raw.rectTransform.rect, raw.uvRect, textures.Get(raw.texture).Id, color, matrix); break;
            case Text text: DrawText(text, matrix, alpha); break;
            default: return;
        }
        graphicsDrawn++;
    }

    void SetScissor(bool on, EngineRect clip)
    {
        if (on == scissorOn && (!on || clip == scissor)) return;
        ImmediateDraw.Flush();
        scissorOn = on;
        scissor = clip;
        if (!on) { Rlgl.DisableScissorTest(); return; }
        Rlgl.EnableScissorTest();
        // OpenGL's scissor box is in framebuffer pixels from the bottom-left: canvas space scaled.
        var x = (int)MathF.Floor(clip.xMin * scale);
        var y = (int)MathF.Floor(clip.yMin * scale);
        var w = (int)MathF.Ceiling(clip.xMax * scale) - x;
        var h = (int)MathF.Ceiling(clip.yMax * scale) - y;
        Rlgl.Scissor(x, y, Math.Max(0, w), Math.Max(0, h));
    }

    // ---- images ----

    void DrawImage(Image image, in Matrix4x4 matrix, EngineColor color)
    {
        var sprite = image.sprite;
        var textureId = sprite is null ? textures.White.Id : textures.Get(sprite.texture).Id;
        switch (image.type)
        {
            case ImageType.Sliced when sprite is not null && image.hasBorder:
                DrawSliced(image, sprite, textureId, color, matrix);
                break;
            case ImageType.Filled when image.fillMethod == FillMethod.Radial360:
                DrawRadial(image, textureId, color, matrix);
                break;
            case ImageType.Filled:
                if (image.GetFilledRect(out var rect, out var uv) && rect.width > 0f && rect.height > 0f)
                    DrawRect(rect, uv, textureId, color, matrix);
                break;
            default:
                DrawRect(image.GetDrawingRect(), sprite?.uvRect ?? new EngineRect(0, 0, 1, 1), textureId, color, matrix);
                break;
        }
    }

    void DrawSliced(Image image, Engine.Rendering.Sprite sprite, uint textureId, EngineColor color, in Matrix4x4 matrix)
    {
        var r = image.rectTransform.rect;
        var uv = sprite.uvRect;
        var border = sprite.border; // left, bottom, right, top in texture pixels
        // One sprite pixel is one canvas unit at 100 pixels per unit, as sprites are authored for the reference canvas.
        var unitsPerPixel = 100f / sprite.pixelsPerUnit;
        float l = border.X * unitsPerPixel, b = border.Y * unitsPerPixel, rr = border.Z * unitsPerPixel, t = border.W * unitsPerPixel;
        // A rectangle smaller than its borders squeezes them proportionally.
        if (l + rr > r.width && l + rr > 0f) { var k = r.width / (l + rr); l *= k; rr *= k; }
        if (b + t > r.height && b + t > 0f) { var k = r.height / (b + t); b *= k; t *= k; }
        var tw = (float)sprite.texture.width;
        var th = (float)sprite.texture.height;
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - rr, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b, r.yMax - t, r.yMax];
        Span<float> us = [uv.xMin, uv.xMin + border.X / tw, uv.xMax - border.Z / tw, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + border.Y / th, uv.yMax - border.W / th, uv.yMax];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !image.fillCenter) continue;
                if (xs[col + 1] - xs[col] <= 0f || ys[row + 1] - ys[row] <= 0f) continue;
                DrawRect(EngineRect.MinMaxRect(xs[col], ys[row], xs[col + 1], ys[row + 1]),
                    EngineRect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]), textureId, color, matrix);
            }
    }

    void DrawRadial(Image image, uint textureId, EngineColor color, in Matrix4x4 matrix)
    {
        var n = image.GetRadialFillPolygon(fan);
        if (n < 3) return;
        var rect = image.GetDrawingRect();
        var uv = image.sprite?.uvRect ?? new EngineRect(0, 0, 1, 1);
        var tint = RlColor.From(color);
        var centre = fan[0];
        for (var i = 1; i + 1 < n; i++)
            ImmediateDraw.Triangle(textureId, tint,
                ToPixels(centre, matrix), UvAt(centre, rect, uv),
                ToPixels(fan[i], matrix), UvAt(fan[i], rect, uv),
                ToPixels(fan[i + 1], matrix), UvAt(fan[i + 1], rect, uv));
    }

    static Vector2 UvAt(Vector2 p, EngineRect rect, EngineRect uv) => new(
        uv.x + (rect.width > 0f ? (p.X - rect.x) / rect.width : 0f) * uv.width,
        uv.y + (rect.height > 0f ? (p.Y - rect.y) / rect.height : 0f) * uv.height);

    void DrawRect(EngineRect rect, EngineRect uv, uint textureId, EngineColor color, in Matrix4x4 matrix)
    {
        ImmediateDraw.Quad(textureId, RlColor.From(color),
            ToPixels(new Vector2(rect.xMin, rect.yMin), matrix), new Vector2(uv.xMin, uv.yMin),
            ToPixels(new Vector2(rect.xMax, rect.yMin), matrix), new Vector2(uv.xMax, uv.yMin),
            ToPixels(new Vector2(rect.xMax, rect.yMax), matrix), new Vector2(uv.xMax, uv.yMax),
            ToPixels(new Vector2(rect.xMin, rect.yMax), matrix), new Vector2(uv.xMin, uv.yMax));
    }

    /// <summary>A point of a graphic's local space as a window pixel (y down).</summary>
    Vector3 ToPixels(Vector2 local, in Matrix4x4 matrix)
    {
        var canvasPoint = Vector3.Transform(new Vector3(local, 0f), matrix);
        return new Vector3(canvasPoint.X * scale, screenHeight - canvasPoint.Y * scale, 0f);
    }

    // ---- text ----

    void DrawText(Text text, in Matrix4x4 matrix, float alpha)
    {
        var runs = text.glyphRuns;
        if (runs.Count == 0) return;
        // Labels scale with their transform (uniformly, from its x axis); rotation of text is not drawn.
        var axis = new Vector3(matrix.M11, matrix.M12, matrix.M13);
        var transformScale = axis.Length();
        var metrics = fonts.metrics;
        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var color = run.color;
            color.a *= alpha;
            if (color.a <= 0f) continue;
            var tint = RlColor.From(color);
            var pixelSize = run.fontSize * transformScale * scale;
            if (pixelSize < 1f) continue;
            var font = fonts.Pick(run.style, pixelSize, out _);
            // The run's box is one line tall; the glyphs (pixelSize tall) sit in its middle.
            var lineTop = ToPixels(new Vector2(run.position.X, run.position.Y + run.height), matrix);
            var glyphTop = lineTop.Y + (run.height * transformScale * scale - pixelSize) * 0.5f;
            var x = lineTop.X;
            foreach (var c in run.text)
            {
                if (c != ' ' && c != '\t')
                    Raylib.DrawTextCodepoint(font, c, new Vector2(MathF.Round(x), MathF.Round(glyphTop)), pixelSize, tint);
                x += metrics.Advance(c, run.style) * pixelSize;
            }
        }
    }
}
