/*
 * Checks the pixels that CpuGraphicsDevice writes for quads: filtering, pixel matrices, registered
 * fragment functions, blending and reading back. Target binds and clears a small render texture,
 * the test draws into it, and ReadPixels returns the result for comparison. Checker supplies a
 * texture with four different corners, so a flipped or swapped axis shows up as a wrong colour.
 * One test goes through the static Graphics and RenderTexture.active instead, and so needs a
 * current World.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CpuGraphicsDeviceTests
{
    static readonly Color Red = Color.red, Green = Color.green, Blue = Color.blue, White = Color.white;

    // Bottom row red, green; top row blue, white.
    static Texture2D Checker(FilterMode filter)
    {
        var texture = new Texture2D(2, 2) { filterMode = filter, wrapMode = TextureWrapMode.Clamp };
        texture.SetPixels(new[] { Red, Green, Blue, White });
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// The target is bound before the clear, because Clear acts on whatever target the device has
    /// at that moment.
    /// </summary>
    static (CpuGraphicsDevice, RenderTexture) Target(int size)
    {
        var device = new CpuGraphicsDevice();
        var target = new RenderTexture(size, size);
        device.SetRenderTarget(target);
        device.Clear(Color.clear);
        return (device, target);
    }

    [Fact]
    public void Point_filtering_draws_each_texel_as_a_block_inside_the_pixel_rect()
    {
        var (device, target) = Target(8);
        // Four pixels for two texels a side gives each texel a 2 x 2 block: red covers x and y 2
        // to 3, green x 4 to 5.
        device.DrawQuad(Checker(FilterMode.Point), null, new Rect(2, 2, 4, 4), new Rect(0, 0, 1, 1), Color.white);
        var pixels = device.ReadPixels(target, new Rect(0, 0, 8, 8));

        // Rows run from the bottom up, so (5, 2) is index 2 * 8 + 5 = 21.
        Color At(int x, int y) => pixels[y * 8 + x];
        Assert.Equal(Red, At(2, 2));
        Assert.Equal(Red, At(3, 3));
        Assert.Equal(Green, At(5, 2));
        Assert.Equal(Blue, At(2, 5));
        Assert.Equal(White, At(5, 5));
        Assert.Equal(Color.clear, At(1, 2));
        // The rect starts at 2 and is 4 wide, so its last pixel is 5 and 6 is already outside.
        Assert.Equal(Color.clear, At(6, 6));
        Assert.Equal(Color.clear, At(4, 1));
    }

    [Fact]
    public void Bilinear_filtering_blends_neighbouring_texels_and_holds_at_clamped_edges()
    {
        var (device, target) = Target(8);
        device.DrawQuad(Checker(FilterMode.Bilinear), null, new Rect(2, 2, 4, 4), new Rect(0, 0, 1, 1), Color.white);
        var pixels = device.ReadPixels(target, new Rect(2, 2, 4, 4));

        // Pixel centre 0.5 of 4 falls at 0.25 in texel units, before the first texel centre at
        // 0.5, so clamping leaves pure red. The next centre, 1.5 of 4, falls at 0.75, a quarter
        // past it.
        AssertColor(Red, pixels[0]);                                      // a quarter texel inside the clamped corner
        AssertColor(new Color(0.75f, 0.25f, 0f, 1f), pixels[1]);          // a quarter of the way to green
        AssertColor(new Color(0.25f, 0.75f, 0f, 1f), pixels[2]);
        // The bottom row blends to (0.75, 0.25, 0) and the top row to (0.25, 0.25, 1). Red is then
        // 0.75 * 0.75 + 0.25 * 0.25 = 0.625.
        AssertColor(new Color(0.625f, 0.25f, 0.25f, 1f), pixels[1 * 4 + 1]);     // three quarters of the bottom row's blend, a quarter of the top row's
    }

    [Fact]
    public void A_y_down_pixel_matrix_over_the_unit_square_draws_the_picture_upright()
    {
        var (device, target) = Target(2);
        // Bottom is 1 and top is 0, so y grows downwards and the unit square fills the target. The
        // texture's bottom row must still land in the bottom row of pixels.
        device.LoadPixelMatrix(0, 1, 1, 0);
        device.DrawQuad(Checker(FilterMode.Point), null, new Rect(0, 0, 1, 1), new Rect(0, 0, 1, 1), Color.white);
        Assert.Equal(new[] { Red, Green, Blue, White }, device.ReadPixels(target, new Rect(0, 0, 2, 2)));
    }

    [Fact]
    public void Registered_fragment_functions_shade_and_read_material_properties()
    {
        ShaderLibrary.RegisterCpu("Tests/Tint", static (in FragmentInput f) => f.sample * f.GetColor("_Tint") * f.GetFloat("_Gain"), "_Tint", "_Gain");
        var material = new Material("Tests/Tint");
        material.SetColor("_Tint", new Color(1f, 0.5f, 1f, 1f));
        material.SetFloat("_Gain", 0.5f);
        var (device, target) = Target(2);
        device.DrawQuad(Checker(FilterMode.Point), material, new Rect(0, 0, 2, 2), new Rect(0, 0, 1, 1), Color.white);
        var pixels = device.ReadPixels(target, new Rect(0, 0, 2, 2));
        // Red times the tint times 0.5. The result is not scaled again by its own alpha, which
        // would give 0.25.
        AssertColor(new Color(0.5f, 0f, 0f, 0.5f), pixels[0]);
        AssertColor(new Color(0.5f, 0.25f, 0.5f, 0.5f), pixels[3]);
    }

    [Fact]
    public void Drawing_blends_over_what_is_there_and_reads_back_into_a_texture()
    {
        var (device, target) = Target(4);
        device.Clear(Color.blue);
        // With no texture the quad is plain colour. Half red over blue gives (0.5, 0, 0.5), and
        // the alpha stays 1.
        device.DrawQuad(null, null, new Rect(0, 0, 2, 4), new Rect(0, 0, 1, 1), new Color(1f, 0f, 0f, 0.5f));
        var texture = new Texture2D(6, 6);
        // The 4 x 4 block lands at (1, 1) in a 6 x 6 texture, so texel (4, 4) is target pixel (3,
        // 3), right of the quad, and the border stays untouched.
        device.ReadPixels(target, new Rect(0, 0, 4, 4), texture, 1, 1);

        AssertColor(new Color(0.5f, 0f, 0.5f, 1f), texture.GetPixel(1, 1), 1f / 255f); // stored in 8 bits
        AssertColor(Color.blue, texture.GetPixel(4, 4));
        Assert.Equal(new Color32(0, 0, 0, 0), (Color32)texture.GetPixel(0, 0));
    }

    [Fact]
    public void Texture2D_ReadPixels_copies_from_the_active_target_of_the_world()
    {
        new World().MakeCurrent();
        var target = new RenderTexture(4, 4);
        RenderTexture.active = target;
        Graphics.Clear(Color.green);
        Graphics.DrawTexture(new Rect(0, 0, 2, 2), Checker(FilterMode.Point));
        var copy = new Texture2D(4, 4);
        copy.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        Assert.Equal(Red, copy.GetPixel(0, 0));
        Assert.Equal(White, copy.GetPixel(1, 1));
        Assert.Equal(Green, copy.GetPixel(3, 3));
        // Reading back must leave the active target bound, or later draws would go elsewhere.
        Assert.Same(target, Graphics.device.renderTarget);
    }

    [Fact]
    public void Reading_outside_the_target_is_refused()
    {
        using var cap = new LogCapture();
        var (device, target) = Target(4);
        // 2 + 4 reaches 6, past the edge at 4. The whole read is refused with an empty array, not
        // clipped to the part that fits.
        Assert.Empty(device.ReadPixels(target, new Rect(2, 2, 4, 4)));
        Assert.True(cap.Contains(LogLevel.Error, "leaves the 4 x 4 render target"));
    }

    static void AssertColor(Color expected, Color actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
                    && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
