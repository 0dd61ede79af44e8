// WindowRenderer: everything that draws a world into the window, made once per window (it holds GPU
// resources of the window's context): the mesh and texture caches, the mesh shaders, the font, the
// scene and UI passes and the GPU graphics device. Attach hands a world the device, the font and the
// window's size; DrawFrame draws one frame of it (the world's draw hook calls it inside the step).
using Engine.Desktop.Content;
using Engine.Desktop.Rendering;
using Engine.Desktop.UI;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Engine.Hosting;

namespace Engine.Desktop.Hosting;

public sealed class WindowRenderer : IDisposable
{
    public WindowRenderer(ContentFiles content)
    {
        textures = new GpuTextureCache();
        meshes = new GpuMeshCache();
        shaders = new MeshShaders(content);
        fonts = new FontStore(content);
        device = new GpuGraphicsDevice(textures);
        scene = new SceneRenderer(meshes, textures, shaders);
        ui = new UiRenderer(textures, fonts);
    }

    public GpuTextureCache textures { get; }
    public GpuMeshCache meshes { get; }
    public MeshShaders shaders { get; }
    public FontStore fonts { get; }
    public GpuGraphicsDevice device { get; }
    public SceneRenderer scene { get; }
    public UiRenderer ui { get; }

    /// <summary>Makes the world draw and measure with this window: its device, its font, its size.</summary>
    public void Attach(World world)
    {
        WorldHost.For(world).GraphicsDevice = device;
        world.GetSystem<UISystem>().defaultFont = fonts.font;
        UpdateSize(world);
    }

    /// <summary>Tells the world the window's current size (screen, full safe area, camera target).</summary>
    public static void UpdateSize(World world)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return; // minimised
        var host = WorldHost.For(world);
        host.SetScreenSize(w, h);
        host.SetRenderTargetSize(w, h);
    }

    public void DrawFrame(World world)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return;
        scene.Draw(world, w, h);
        ui.Draw(world, w, h);
        if (world.GetSystem<RenderingSystem>().MainCamera is null)
            Raylib.DrawText("No camera in this scene", 12, 12, 20, new Color(220, 220, 220, 255));
        scene.EndFrame();
    }

    public void Dispose()
    {
        scene.Dispose();
        device.Dispose();
        fonts.Dispose();
        shaders.Dispose();
        meshes.Dispose();
        textures.Dispose();
    }
}
