// Texture2DOutliner: an outlined copy of a picture, made on the graphics device.
// Contract: the picture is drawn into a width x height target, read back into a texture with a transparent
// margin (floor(size) on the left and bottom, floor(2 size) in all), and that padded copy is drawn back into
// the target through "Quillmere/SimpleOutline" (white outline, thickness outlineSize) and read back as the
// result. The source, the padded copy and the result all get filter mode `mode`. If the shader is not
// registered the call throws and draws nothing more; the render target that was current before is current
// again afterwards, also then. Two read-backs from the device: meant for once per picture, not per frame.
// Key decision: the CPU half of the shader is part of this SDK and is registered on first use.
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Tools;

public sealed class Texture2DOutliner
{
    static Texture2DOutliner() => SimpleOutlineShader.Register();

    public static Texture2D Outline(Texture2D source, int width, int height, float outlineSize, FilterMode mode = FilterMode.Trilinear)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!(outlineSize >= 0f) || !float.IsFinite(outlineSize))
        {
            Log.Error($"Texture2DOutliner.Outline: outline size {outlineSize} is not a finite size of 0 or more; drawing without an outline.");
            outlineSize = 0f;
        }
        if (width < 1 || height < 1 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
        {
            Log.Error($"Texture2DOutliner.Outline: size {width} x {height} is outside 1..{Texture2D.MaxSize}; clamped.");
            width = Math.Clamp(width, 1, Texture2D.MaxSize);
            height = Math.Clamp(height, 1, Texture2D.MaxSize);
        }
        var pad = (int)MathF.Floor(outlineSize + outlineSize);
        var offset = (int)MathF.Floor(outlineSize);

        source.filterMode = mode;
        source.Apply(true);

        var device = Graphics.device;
        var previousTarget = device.renderTarget;
        var previousMatrix = device.pixelMatrix;
        var target = RenderTexture.GetTemporary(width, height, 32);
        try
        {
            // The unit square covers the target, y growing downward.
            BeginPass(device, target);
            Graphics.DrawTexture(new Rect(0f, 0f, 1f, 1f), source);

            // A new texture starts transparent black: the margin needs no writing.
            var padded = new Texture2D(width + pad, height + pad, TextureFormat.ARGB32, false);
            padded.ReadPixels(new Rect(0f, 0f, width, height), offset, offset, false);
            padded.filterMode = mode;
            padded.Apply(false);

            BeginPass(device, target);
            var shader = Shader.Find(SimpleOutlineShader.Name)
                         ?? throw new InvalidOperationException($"Texture2DOutliner.Outline: the shader \"{SimpleOutlineShader.Name}\" is not available.");
            var material = new Material(shader);
            material.SetColor(SimpleOutlineShader.OutlineColorProperty, new Color(1f, 1f, 1f, 1f));
            material.SetFloat(SimpleOutlineShader.OutlineSizeProperty, outlineSize);
            Graphics.DrawTexture(new Rect(0f, 0f, 1f, 1f), padded, material);

            var result = new Texture2D(width, height, TextureFormat.ARGB32, false);
            result.ReadPixels(new Rect(0f, 0f, width, height), 0, 0, false);
            result.filterMode = mode;
            result.Apply(false);
            return result;
        }
        finally
        {
            device.SetRenderTarget(previousTarget);
            device.pixelMatrix = previousMatrix;
            RenderTexture.ReleaseTemporary(target);
        }
    }

    static void BeginPass(IGraphicsDevice device, RenderTexture target)
    {
        device.SetRenderTarget(target);
        device.LoadPixelMatrix(0f, 1f, 1f, 0f);
        device.Clear(new Color(0f, 0f, 0f, 0f));
    }
}
