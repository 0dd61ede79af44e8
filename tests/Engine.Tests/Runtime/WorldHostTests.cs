/*
 * Checks the split between game code and the host that drives a world. Reflection shows that the
 * host's operations are not public on the types game code uses, and the other tests perform them
 * through WorldHost.For(world) and read the results back through the static facades.
 */
using System.Reflection;
using Engine.Hosting;
using Engine.InputSystem;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Runtime;

public class WorldHostTests
{
    public static TheoryData<Type, string> HostOnly => new()
    {
        { typeof(World), "DrawHook" },
        { typeof(InputState), "SetKey" },
        { typeof(InputState), "SetPointer" },
        { typeof(Screen), "SetSize" },
        { typeof(Screen), "SetSafeArea" },
        { typeof(ScreenSystem), "SetSize" },
        { typeof(ScreenSystem), "SetSafeArea" },
        { typeof(Camera), "SetTargetSize" },
        { typeof(RenderingSystem), "SetTargetSize" },
        { typeof(Application), "ResetQuit" },
    };

    [Theory]
    [MemberData(nameof(HostOnly))]
    public void What_only_the_host_may_do_is_not_on_the_surfaces_game_code_sees(Type surface, string member)
    {
        // Static and instance members are both searched, because the table mixes static facades
        // with instance types; non-public members are not found and may exist.
        var found = surface.GetMember(member, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);

        Assert.Empty(found);
    }

    [Fact]
    public void The_graphics_device_is_supplied_only_through_the_host()
    {
        // GetSetMethod without an argument returns only a public setter, so a property with an
        // internal or private one passes.
        Assert.Null(typeof(Graphics).GetProperty("device")!.GetSetMethod());
        Assert.Null(typeof(RenderingSystem).GetProperty("Device")!.GetSetMethod());

        var world = new World().MakeCurrent();
        var device = new CpuGraphicsDevice();
        WorldHost.For(world).GraphicsDevice = device;
        Assert.Same(device, Graphics.device);
    }

    [Fact]
    public void The_host_feeds_input_sizes_and_the_draw_stage_of_its_world()
    {
        // Not made current by hand: the Step below does that, and the facades read afterwards
        // depend on it.
        var world = new World();
        var host = WorldHost.For(world);
        var drawn = 0;
        host.DrawHook = w => { if (w == world) drawn++; };
        host.SetScreenSize(540, 960);
        // Set before the step so that the frame's input snapshot contains the key as newly
        // pressed.
        host.SetKey(KeyCode.Space, true);

        world.Step(0.02f);

        Assert.Same(host, WorldHost.For(world));
        Assert.Equal(1, drawn);
        Assert.Equal(540, Screen.width);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
    }
}
