// PointerEventData: the state of one pointer as the event system sees it, handed to every handler.
// Positions and deltas are in screen pixels (origin bottom-left, y up); convert with the canvas's scale factor.
using System.Numerics;

namespace Engine.UI;

public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public PointerButton button { get; set; } = PointerButton.Left;

    public Vector2 position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; set; }

    /// <summary>The object that received the press (the nearest pointer-down, else click, handler), or null.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object hit by the press, whether or not it handled it.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object that receives the drag events of this press, or null.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>The object that last received a pointer-enter, or null.</summary>
    public GameObject? pointerEnter { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }
    public RaycastResult pointerPressRaycast { get; set; }

    public bool dragging { get; set; }

    /// <summary>Whether a drag must travel the event system's drag threshold before it begins (a handler of
    /// the potential drag may turn this off to follow the pointer at once).</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>Whether a release over the pressed object still counts as a click (cleared when a drag begins elsewhere).</summary>
    public bool eligibleForClick { get; set; }

    public int clickCount { get; set; }
    public float clickTime { get; set; }

    /// <summary>Set by a handler that consumed the event; cleared before each event is delivered.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void ResetUsed() => used = false;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} (press {pressPosition}, delta {delta}){(dragging ? " dragging" : "")}";
}
