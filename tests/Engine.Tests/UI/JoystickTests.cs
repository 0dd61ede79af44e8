/*
 * Checks how a Joystick turns pointer, keyboard and gamepad input into two axes whose combined
 * length is at most one. Each test takes a fresh world and stick from Build, so no input state
 * carries over between cases. Pointer input goes through Down, MoveTo and Up on the test world,
 * while keys and the gamepad stick are set on the WorldHost and need a Step before the axes are
 * read. Several tests hold two kinds of input at once to pin down which one wins: the finger
 * first, then a tilted gamepad stick, then the keys.
 */
using Engine.Hosting;
using System.Numerics;
using Engine.InputSystem;
using Engine.UI;
using static Engine.UI.UI;

namespace Engine.Tests.UserInterface;

public class JoystickTests
{
    // The lower half of a 1080 x 1920 screen, a stick of radius 100 with a base and a handle.
    static (UITestWorld, Joystick) Build()
    {
        var w = new UITestWorld();
        var area = UITestWorld.Box("area", w.Root, 0, 0, 1080, 960);
        var stick = area.gameObject.AddComponent<Joystick>();
        // With a radius of 100 the expected axes can be read straight off the finger offset: 30
        // units are 0.3.
        stick.radius = 100f;
        stick.background = CreateUIObject("base", area);
        stick.handle = CreateUIObject("handle", stick.background);
        return (w, stick);
    }

    /// <summary>
    /// Offsets longer than the radius keep their direction and lose their length. For (-300, 300)
    /// the length is about 424.26, so each axis becomes 300 / 424.26 = 0.7071 with its sign kept.
    /// </summary>
    public static TheoryData<Vector2, float, float> Drags => new()
    {
        // finger offset from the press -> expected axes
        { Vector2.Zero, 0f, 0f },
        { new(100, 0), 1f, 0f },                 // at the edge: unit length
        { new(0, -100), 0f, -1f },
        { new(60, 80), 0.6f, 0.8f },             // on the rim, diagonally
        { new(30, 40), 0.3f, 0.4f },
        { new(400, 0), 1f, 0f },                 // beyond the rim: clamped
        { new(-300, 300), -0.70710677f, 0.70710677f },
    };

    [Theory, MemberData(nameof(Drags))]
    public void Axes_are_the_offset_from_the_press_over_the_radius_clamped_to_the_unit_circle(Vector2 offset, float h, float v)
    {
        var (w, stick) = Build();
        var press = new Vector2(500, 400);
        w.Down(press);
        Assert.True(stick.isPressed);
        // The press itself reads zero wherever it lands in the area, because offsets count from
        // the press point and not from the middle of the area.
        Assert.Equal(Vector2.Zero, stick.Direction);
        w.MoveTo(press + offset);

        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        var handle = stick.handle!.position;
        // The handle follows the clamped axes, not the finger: for the offset (400, 0) the finger
        // is at x = 900 but the handle stops at 500 + 100 = 600.
        var expectedHandle = new Vector2(press.X, press.Y) + new Vector2(h, v) * 100f;
        Assert.Equal(expectedHandle.X, handle.X, 3);
        Assert.Equal(expectedHandle.Y, handle.Y, 3);
    }

    [Fact]
    public void The_base_appears_at_the_press_and_everything_resets_on_release()
    {
        var (w, stick) = Build();
        // A frame has to run before the first check, so that the stick can hide its base while
        // nothing is pressed.
        w.Step();
        Assert.False(stick.background!.gameObject.activeSelf);
        w.Down(new Vector2(300, 200));
        Assert.True(stick.background.gameObject.activeSelf);
        Assert.Equal(new Vector3(300, 200, 0), stick.background.position);
        w.MoveTo(new Vector2(305, 260)); // small moves count at once: no drag threshold for the stick
        // The offset is (5, 60), about 60.2 long and so inside the circle. No clamping applies and
        // the vertical axis is 60 / 100.
        Assert.Equal(0.6f, stick.Vertical, 4);

        w.Up(new Vector2(305, 260));
        Assert.False(stick.isPressed);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.background.gameObject.activeSelf);
    }

    [Fact]
    public void Presses_outside_the_area_and_inside_the_dead_zone_read_zero()
    {
        var (w, stick) = Build();
        stick.deadZone = 0.2f;
        w.Down(new Vector2(500, 1500)); // upper half: not the stick's area
        Assert.False(stick.isPressed);
        // This pointer is lifted first, so that the second half of the test starts with no finger
        // down.
        w.Up(new Vector2(500, 1500));

        w.Down(new Vector2(500, 400));
        w.MoveTo(new Vector2(515, 400));
        // 15 / 100 = 0.15 lies below the dead zone of 0.2 and must read exactly zero, hence no
        // tolerance.
        Assert.Equal(0f, stick.Horizontal);
        w.MoveTo(new Vector2(550, 400));
        // Past the dead zone the value is not rescaled: 50 / 100 stays 0.5, where stretching the
        // remaining range would give (0.5 - 0.2) / 0.8 = 0.375.
        Assert.Equal(0.5f, stick.Horizontal, 4);
    }

    [Fact]
    public void Arrow_keys_drive_the_stick_when_no_pointer_does()
    {
        var (w, stick) = Build();
        WorldHost.For(w.World).SetKey(KeyCode.RightArrow, true);
        WorldHost.For(w.World).SetKey(KeyCode.UpArrow, true);
        w.Step();
        // Two keys add up to (1, 1), which is 1.414 long and is scaled back to the unit circle.
        Assert.Equal(0.70710677f, stick.Horizontal, 4);
        Assert.Equal(0.70710677f, stick.Vertical, 4);

        w.Down(new Vector2(500, 400));
        w.MoveTo(new Vector2(450, 400)); // the finger wins while it is down
        // Both arrow keys are still held here. A vertical axis of zero shows that they are ignored
        // and not added to the finger's offset of -50 / 100.
        Assert.Equal(-0.5f, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);

        // The keys go up before the finger does. Were they still held at the release, the stick
        // would fall back to them and Direction would not be zero.
        WorldHost.For(w.World).SetKey(KeyCode.RightArrow, false);
        WorldHost.For(w.World).SetKey(KeyCode.UpArrow, false);
        w.Up(new Vector2(450, 400));
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    /// <summary>
    /// Keys held together, then the expected axes. Each direction counts once however many keys ask
    /// for it, and the sum is then limited to unit length.
    /// </summary>
    public static TheoryData<KeyCode[], float, float> KeySets => new()
    {
        { [KeyCode.W], 0f, 1f },
        { [KeyCode.A], -1f, 0f },
        { [KeyCode.S], 0f, -1f },
        { [KeyCode.D], 1f, 0f },
        { [KeyCode.W, KeyCode.D], 0.70710677f, 0.70710677f },
        { [KeyCode.A, KeyCode.RightArrow], 0f, 0f },       // opposite keys cancel
        { [KeyCode.W, KeyCode.UpArrow], 0f, 1f },          // the same direction twice is still unit length
    };

    [Theory]
    [MemberData(nameof(KeySets))]
    public void WASD_steer_like_the_arrow_keys(KeyCode[] keys, float x, float y)
    {
        var (w, stick) = Build();
        foreach (var key in keys) WorldHost.For(w.World).SetKey(key, true);
        w.Step();
        Assert.Equal(x, stick.Horizontal, 4);
        Assert.Equal(y, stick.Vertical, 4);
    }

    /// <summary>
    /// The stick keeps its default settings for these rows. A tilt of (0.1, 0.1), about 0.14 long,
    /// counts as no input, and a single NaN component zeroes both axes, not just its own.
    /// </summary>
    public static TheoryData<Vector2, bool, float, float> Sticks => new()
    {
        // gamepad stick, an arrow key held too -> expected axes
        { new(0.5f, -0.5f), false, 0.5f, -0.5f },
        { new(1f, 1f), false, 0.70710677f, 0.70710677f },  // a square gate's corner is clamped to the circle
        { new(0.1f, 0.1f), false, 0f, 0f },                // resting drift
        { new(0.1f, 0.1f), true, 1f, 0f },                 // drift does not mask the keyboard
        { new(-0.8f, 0f), true, -0.8f, 0f },               // a tilted stick wins over a key
        { new(float.NaN, 0.5f), false, 0f, 0f },
        { new(3f, 0f), false, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void A_gamepad_stick_steers_when_no_pointer_does(Vector2 pad, bool rightArrow, float x, float y)
    {
        var (w, stick) = Build();
        WorldHost.For(w.World).SetGamepadStick(pad);
        // Passing false leaves the key up, so rows without a held key take the same path through
        // the test.
        WorldHost.For(w.World).SetKey(KeyCode.RightArrow, rightArrow);
        w.Step();
        Assert.Equal(x, stick.Horizontal, 4);
        Assert.Equal(y, stick.Vertical, 4);

        w.Down(new Vector2(500, 400));
        w.MoveTo(new Vector2(500, 450)); // the finger wins while it is down
        // The pad tilt and the key are still in place, so a horizontal zero proves that the finger
        // replaces them and does not blend with them.
        Assert.Equal(0f, stick.Horizontal, 4);
        Assert.Equal(0.5f, stick.Vertical, 4);
    }

    [Fact]
    public void A_second_finger_does_not_take_over_the_stick()
    {
        var (w, stick) = Build();
        w.Down(new Vector2(500, 400), id: 0);
        w.MoveTo(new Vector2(550, 400), id: 0);
        // The second finger lands inside the stick's area, so only the first finger's hold on the
        // stick keeps it out. Had it taken over, its offset of (0, 200) would read as (0, 1).
        w.Down(new Vector2(100, 100), id: 1);
        w.MoveTo(new Vector2(100, 300), id: 1);
        Assert.Equal(0.5f, stick.Horizontal, 4);
        Assert.Equal(0f, stick.Vertical, 4);
        w.Up(new Vector2(100, 300), id: 1);
        // Lifting a finger that does not own the stick must not release it.
        Assert.True(stick.isPressed);
    }
}
