// WindowSession: an open window with its renderer, for hosts that drive frames themselves (the game's
// window loop, the render benchmark, the windowed tests). One per process at a time, used from the
// thread that opened it (the OpenGL context lives there).
using Engine.Desktop.Content;
using Engine.Desktop.Rendering;
using Raylib_cs;
using EngineTexture2D = Engine.Rendering.Texture2D;
using Engine.Hosting;

namespace Engine.Desktop.Hosting;

public sealed class WindowSession : IDisposable
{
    readonly Action<World> draw;

    WindowSession(WindowRenderer renderer)
    {
        this.renderer = renderer;
        draw = renderer.DrawFrame; // made once: a delegate per frame would be garbage per frame
    }

    public WindowRenderer renderer { get; }

    /// <summary>Opens the window; on failure returns null with a message that names --headless.</summary>
    public static WindowSession? TryOpen(int width, int height, string title, ContentFiles content, out string error,
        Func<string, string?>? environment = null, bool resizable = true)
    {
        if (!Display.IsAvailable(out var reason, environment))
        {
            error = $"The window cannot open: {reason}; {Display.HeadlessHint}.";
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(resizable ? ConfigFlags.ResizableWindow : 0);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            error = $"The window could not be opened (no usable display or OpenGL 3.3); {Display.HeadlessHint}.";
            return null;
        }
        error = "";
        GpuShaderLibrary.RegisterContentShaders(content.PathOf("Shaders"));
        return new WindowSession(new WindowRenderer(content));
    }

    /// <summary>Steps the world one frame with drawing; with capture, returns the drawn frame read back from the window.</summary>
    public EngineTexture2D? Frame(World world, float dt, bool capture = false)
    {
        WindowRenderer.UpdateSize(world);
        WorldHost.For(world).DrawHook = draw;
        Raylib.BeginDrawing();
        try
        {
            world.Step(dt);
            return capture ? ScreenCapture.Read() : null;
        }
        finally
        {
            Raylib.EndDrawing();
            WorldHost.For(world).DrawHook = null;
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
