// InputFeeder: hands raylib's input to a world before each step. The mouse is pointer 0, a touch while
// the left button is held, and real touch points (where the platform reports them) are pointers by their
// own ids. Positions are screen pixels from the bottom-left, y up (raylib's are from the top-left).
// Keys are reported only when the real keyboard or pad changes, so a key another feeder holds (the autoplay
// bot, a scripted press) is not let go and pressed anew every frame by a keyboard that nobody touches; the
// world's snapshot derives went-down and went-up from the changes.
// The first gamepad's left stick and buttons come in as the engine's stick axes and gamepad keys, and the
// window's focus as the input's focus flag.
using System.Numerics;
using Engine.Hosting;
using Engine.InputSystem;
using Raylib_cs;

namespace Engine.Desktop.Input;

public sealed class InputFeeder
{
    /// <summary>Touch ids are offset so they never clash with the mouse's pointer 0.</summary>
    public const int TouchIdBase = 100;

    static readonly (KeyboardKey raylib, KeyCode engine)[] Keys = BuildKeyTable();

    readonly Dictionary<int, Vector2> liveTouches = new();
    readonly List<int> endedTouches = new();
    readonly HashSet<int> seenThisFrame = new();
    readonly bool[] keysFed = new bool[Keys.Length];
    readonly bool[] padFed = new bool[PadButtons.Length];

    static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange([
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
        ]);
        return list.ToArray();
    }

    /// <summary>raylib's key for an engine key, or Null.</summary>
    public static KeyboardKey ToRaylib(KeyCode key)
    {
        foreach (var (raylib, engine) in Keys)
            if (engine == key) return raylib;
        return KeyboardKey.Null;
    }

    static readonly (GamepadButton raylib, KeyCode engine)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, KeyCode.GamepadSouth), (GamepadButton.RightFaceRight, KeyCode.GamepadEast),
        (GamepadButton.MiddleRight, KeyCode.GamepadStart),
        (GamepadButton.LeftFaceUp, KeyCode.GamepadDpadUp), (GamepadButton.LeftFaceDown, KeyCode.GamepadDpadDown),
        (GamepadButton.LeftFaceLeft, KeyCode.GamepadDpadLeft), (GamepadButton.LeftFaceRight, KeyCode.GamepadDpadRight),
    ];

    /// <summary>raylib's stick reading (y down) as the engine's stick axes (y up, each -1..1).</summary>
    public static Vector2 ToStickAxes(float rawX, float rawY) =>
        float.IsFinite(rawX) && float.IsFinite(rawY) ? Vector2.Clamp(new Vector2(rawX, -rawY), new Vector2(-1f), Vector2.One) : Vector2.Zero;

    /// <summary>A raylib window position (top-left origin) as a screen point (bottom-left origin).</summary>
    public static Vector2 ToScreen(Vector2 windowPosition, int windowHeight) => new(windowPosition.X, windowHeight - windowPosition.Y);

    public void Feed(WorldHost input, int windowHeight)
    {
        FeedKeys(input, static key => Raylib.IsKeyDown(key));

        const int pad = 0;
        var hasPad = Raylib.IsGamepadAvailable(pad);
        input.SetGamepadStick(hasPad
            ? ToStickAxes(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY))
            : Vector2.Zero);
        for (var i = 0; i < PadButtons.Length; i++)
        {
            var down = hasPad && Raylib.IsGamepadButtonDown(pad, PadButtons[i].raylib);
            if (down == padFed[i]) continue;
            padFed[i] = down;
            input.SetKey(PadButtons[i].engine, down);
        }
        input.SetFocused(Raylib.IsWindowFocused());

        var mouse = ToScreen(Raylib.GetMousePosition(), windowHeight);
        input.SetPointer(0, mouse, Raylib.IsMouseButtonDown(MouseButton.Left));

        seenThisFrame.Clear();
        var touches = Raylib.GetTouchPointCount();
        for (var i = 0; i < touches; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            // On desktops raylib reports the mouse as touch 0; the mouse already is pointer 0.
            if (touches == 1 && id == 0 && Raylib.IsMouseButtonDown(MouseButton.Left)) continue;
            var engineId = TouchIdBase + id;
            var position = ToScreen(Raylib.GetTouchPosition(i), windowHeight);
            seenThisFrame.Add(engineId);
            liveTouches[engineId] = position;
            input.SetPointer(engineId, position, true);
        }
        endedTouches.Clear();
        foreach (var id in liveTouches.Keys)
            if (!seenThisFrame.Contains(id)) endedTouches.Add(id);
        foreach (var id in endedTouches)
        {
            input.SetPointer(id, liveTouches[id], false);
            liveTouches.Remove(id);
        }
    }

    /// <summary>Reports the keys whose real state changed since the last feed.</summary>
    internal void FeedKeys(WorldHost input, Func<KeyboardKey, bool> isKeyDown)
    {
        // Two keys can map to one engine key (both Enter keys): held when either is.
        for (var i = 0; i < Keys.Length; i++)
        {
            var (raylib, engine) = Keys[i];
            var down = isKeyDown(raylib);
            for (var j = 0; j < Keys.Length && !down; j++)
                if (j != i && Keys[j].engine == engine) down = isKeyDown(Keys[j].raylib);
            if (down == keysFed[i]) continue;
            keysFed[i] = down;
            input.SetKey(engine, down);
        }
    }
}
