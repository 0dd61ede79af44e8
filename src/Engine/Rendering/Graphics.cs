// Graphics: the current world's graphics device, and the drawing calls tools use through it.
// Without a current world it throws the one no-world error.
using Engine.Mathematics;

namespace Engine.Rendering;

public static class Graphics
{
    /// <summary>The current world's device (the host supplies it through WorldHost).</summary>
    public static IGraphicsDevice device => RenderingSystem.Current.Device;

    public static void Blit(Texture source, RenderTexture destination, Material? material = null) =>
        device.Blit(source, destination, material);

    /// <summary>Draws a whole texture over rect, in the current pixel matrix's coordinates.</summary>
    public static void DrawTexture(Rect rect, Texture texture, Material? material = null) =>
        device.DrawQuad(texture, material, rect, new Rect(0f, 0f, 1f, 1f), Color.white);

    public static void LoadPixelMatrix(float left, float right, float bottom, float top) =>
        device.LoadPixelMatrix(left, right, bottom, top);

    public static void Clear(Color color) => device.Clear(color);
}
