/*
 * Checks how InputFeeder passes key states to the world's host next to another source of input.
 * Key states come from a delegate instead of a real keyboard. Each frame feeds the keys first and
 * then steps the world, after which the engine's Input is read.
 */
using Engine.Desktop.Input;
using Engine.Hosting;
using Engine.InputSystem;
using Raylib_cs;

namespace Engine.Desktop.Tests.Headless;

public sealed class InputFeederTests
{
    [Fact]
    public void A_key_held_by_another_feeder_is_pressed_once_while_the_keyboard_is_untouched()
    {
        var world = new World(1).MakeCurrent();
        var host = WorldHost.For(world);
        var feeder = new InputFeeder();
        var downs = 0;
        for (var frame = 0; frame < 5; frame++)
        {
            // The feeder runs on each frame with no key down. Escape must still count as pressed
            // only once in five frames, so an untouched keyboard must not release a key that
            // someone else holds.
            feeder.FeedKeys(host, _ => false);
            host.SetKey(KeyCode.Escape, true); // the bot holds Escape
            world.Step(0.02f);
            if (Engine.InputSystem.Input.GetKeyDown(KeyCode.Escape)) downs++;
            Assert.True(Engine.InputSystem.Input.GetKey(KeyCode.Escape));
        }
        Assert.Equal(1, downs);
    }

    [Fact]
    public void Real_presses_and_releases_still_come_through_and_either_enter_key_holds_return()
    {
        var world = new World(1).MakeCurrent();
        var host = WorldHost.For(world);
        var feeder = new InputFeeder();
        var held = new HashSet<KeyboardKey>();
        // Runs one frame and tells whether Return is held after it.
        bool Frame()
        {
            feeder.FeedKeys(host, held.Contains);
            world.Step(0.02f);
            return Engine.InputSystem.Input.GetKey(KeyCode.Return);
        }

        held.Add(KeyboardKey.Enter);
        Assert.True(Frame());
        Assert.True(Engine.InputSystem.Input.GetKeyDown(KeyCode.Return));
        // Swapping one Enter key for the other between two frames keeps Return held, so no second
        // press is reported. Only when both are up does the release come through.
        held.Add(KeyboardKey.KpEnter);
        held.Remove(KeyboardKey.Enter);
        Assert.True(Frame());
        Assert.False(Engine.InputSystem.Input.GetKeyDown(KeyCode.Return));
        held.Clear();
        Assert.False(Frame());
        Assert.True(Engine.InputSystem.Input.GetKeyUp(KeyCode.Return));
    }
}
