// InputState: keyboard and pointer state of one world, fed by the host (through WorldHost) at any time and frozen
// into a snapshot in the Input stage of each frame. A press and release between two frames still counts as one
// went-down and one went-up, so a quick tap is never lost.
using System.Numerics;

namespace Engine.InputSystem;

public sealed class InputState
{
    const int KeyCount = (int)KeyCode.Count;
    readonly bool[] live = new bool[KeyCount];
    readonly bool[] pressedSince = new bool[KeyCount];
    readonly bool[] releasedSince = new bool[KeyCount];
    readonly bool[] held = new bool[KeyCount];
    readonly bool[] down = new bool[KeyCount];
    readonly bool[] up = new bool[KeyCount];

    readonly List<LivePointer> livePointers = new();

    Vector2 liveStick, stick;
    bool liveFocused = true, focused = true;
    readonly List<Touch> touches = new();

    // ---- fed by the host ----

    internal void SetKey(KeyCode key, bool isDown)
    {
        var i = (int)key;
        if (i <= 0 || i >= KeyCount) return;
        if (isDown && !live[i]) pressedSince[i] = true;
        if (!isDown && live[i]) releasedSince[i] = true;
        live[i] = isDown;
    }

    /// <summary>A gamepad's left stick, each axis -1..1 (y up); anything else reads as centred.</summary>
    internal void SetGamepadStick(Vector2 axes)
    {
        liveStick = float.IsFinite(axes.X) && float.IsFinite(axes.Y)
            ? Vector2.Clamp(axes, new Vector2(-1f), Vector2.One)
            : Vector2.Zero;
    }

    internal void SetFocused(bool isFocused) => liveFocused = isFocused;

    /// <summary>Sets a pointer's position and whether it touches; a pointer that stops touching ends.</summary>
    internal void SetPointer(int id, Vector2 screenPosition, bool isDown)
    {
        if (!float.IsFinite(screenPosition.X) || !float.IsFinite(screenPosition.Y)) return;
        hoverPosition = screenPosition;
        var index = IndexOf(id);
        if (index < 0)
        {
            if (isDown) livePointers.Add(new LivePointer(id, screenPosition, screenPosition, Began: true, Released: false));
            return;
        }
        var p = livePointers[index];
        if (p.Released && isDown) return; // a new touch with the same id waits until the old one has ended
        livePointers[index] = p with { Position = screenPosition, Released = !isDown };
    }

    int IndexOf(int id)
    {
        for (var i = 0; i < livePointers.Count; i++)
            if (livePointers[i].Id == id) return i;
        return -1;
    }

    Vector2 hoverPosition;

    // ---- snapshot ----

    internal void BeginFrame()
    {
        stick = liveStick;
        focused = liveFocused;
        for (var i = 0; i < KeyCount; i++)
        {
            down[i] = pressedSince[i];
            up[i] = releasedSince[i];
            held[i] = live[i] || pressedSince[i];
            pressedSince[i] = false;
            releasedSince[i] = false;
        }

        touches.Clear();
        var write = 0;
        for (var i = 0; i < livePointers.Count; i++)
        {
            var p = livePointers[i];
            // A touch that began and ended between two frames reports its beginning now and its end next frame.
            var phase = p.Began ? TouchPhase.Began
                : p.Released ? TouchPhase.Ended
                : p.Position != p.LastPosition ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches.Add(new Touch(p.Id, p.Position, p.Position - p.LastPosition, phase));
            if (phase == TouchPhase.Ended) continue;
            livePointers[write++] = p with { LastPosition = p.Position, Began = false };
        }
        livePointers.RemoveRange(write, livePointers.Count - write);
    }

    // ---- read by game code ----

    public bool GetKey(KeyCode key) => (uint)key < KeyCount && held[(int)key];
    public bool GetKeyDown(KeyCode key) => (uint)key < KeyCount && down[(int)key];
    public bool GetKeyUp(KeyCode key) => (uint)key < KeyCount && up[(int)key];

    /// <summary>The gamepad's left stick as of this frame (zero without a gamepad).</summary>
    public Vector2 gamepadLeftStick => stick;

    /// <summary>Whether the window has the keyboard focus (always true without a window).</summary>
    public bool hasFocus => focused;

    public int touchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>The mouse (or first pointer) position in screen pixels.</summary>
    public Vector2 mousePosition => hoverPosition;

    readonly record struct LivePointer(int Id, Vector2 Position, Vector2 LastPosition, bool Began, bool Released);
}
