// WorldHost: what only the host (the window, the headless loop, or a test standing in for one) does to a
// world: draw in the frame's Draw stage, feed keys and pointers, report the screen's size, density and safe
// area and the size of the target cameras draw into, supply the graphics device, and reset a quit before a
// new run in the same process.
// Key decision: none of this is on the surfaces game code uses (World, Screen, Camera, Graphics,
// Application); a host asks for it explicitly with WorldHost.For(world), so game code cannot reach it by
// accident.
using System.Numerics;
using Engine.InputSystem;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Hosting;

public sealed class WorldHost
{
    readonly ScreenSystem screen;
    readonly RenderingSystem rendering;

    WorldHost(World world)
    {
        World = world;
        screen = world.GetSystem<ScreenSystem>();
        rendering = world.GetSystem<RenderingSystem>();
    }

    /// <summary>The hosting surface of a world (one per world).</summary>
    public static WorldHost For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.host ??= new WorldHost(world);
    }

    public World World { get; }

    /// <summary>Runs in the Draw stage of every frame (nothing is drawn in headless runs).</summary>
    public Action<World>? DrawHook
    {
        get => World.drawHook;
        set => World.drawHook = value;
    }

    // ---- input ----

    public void SetKey(KeyCode key, bool isDown) => World.input.SetKey(key, isDown);

    /// <summary>A pointer's position in screen pixels (bottom-left origin) and whether it touches.</summary>
    public void SetPointer(int id, Vector2 screenPosition, bool isDown) => World.input.SetPointer(id, screenPosition, isDown);

    /// <summary>A gamepad's left stick, each axis -1..1 with y up (zero when there is no gamepad).</summary>
    public void SetGamepadStick(Vector2 axes) => World.input.SetGamepadStick(axes);

    /// <summary>Whether the window has the focus; a world without a host is always focused.</summary>
    public void SetFocused(bool isFocused) => World.input.SetFocused(isFocused);

    // ---- the screen and the render target ----

    public void SetScreenSize(int width, int height) => screen.SetSize(width, height);

    public void SetSafeArea(Rect area) => screen.SetSafeArea(area);

    public void ResetSafeArea() => screen.ResetSafeArea();

    public void SetDpi(float dpi) => screen.SetDpi(dpi);

    /// <summary>The size in pixels of the window the cameras draw into.</summary>
    public void SetRenderTargetSize(int width, int height) => rendering.SetTargetSize(width, height);

    /// <summary>The device texture tools draw with (the CPU one unless the host supplies its own).</summary>
    public IGraphicsDevice GraphicsDevice
    {
        get => rendering.Device;
        set => rendering.Device = value;
    }

    // ---- the process ----

    /// <summary>Forgets an Application.Quit, for a host that starts a new run in the same process.</summary>
    public static void ResetQuit() => Application.ResetQuit();
}
