// Joystick: a floating on-screen stick. Pressing anywhere in its area puts the stick's base there; dragging
// moves the handle up to radius canvas units away; the axes are the handle's offset divided by the radius,
// clamped to the unit circle, and zero again on release.
// Contract: one pointer drives the stick at a time (the first to press); inside the dead zone (a fraction of
// the radius) the axes read zero. While no pointer drives it, a gamepad's left stick does (past its own dead
// zone), and otherwise the arrow keys or WASD (diagonals have unit length).
// The area needs a raycast target: the joystick adds a transparent image to its object when it has no graphic.
using System.Numerics;
using Engine.InputSystem;
using Engine.Mathematics;

namespace Engine.UI;

public sealed class Joystick : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The stick's base, moved to the press (optional).</summary>
    public RectTransform? background;

    /// <summary>The knob that follows the finger within the radius (optional).</summary>
    public RectTransform? handle;

    public float radius = 100f;

    /// <summary>Fraction of the radius (0..1) below which the axes read zero.</summary>
    public float deadZone;

    /// <summary>Hide the base while no pointer drives the stick.</summary>
    public bool hideWhenReleased = true;

    public bool readArrowKeys = true;

    /// <summary>W, A, S and D steer like the arrow keys (when the arrow keys are read).</summary>
    public bool readWasdKeys = true;

    public bool readGamepad = true;

    /// <summary>Stick travel (0..1) below which a gamepad's resting drift reads as centred.</summary>
    public float gamepadDeadZone = 0.2f;

    [NonSerialized] bool pressed;
    [NonSerialized] int pointerId;
    [NonSerialized] Vector2 centre;
    [NonSerialized] Vector2 pointerInput;

    /// <summary>-1 (left) to 1 (right).</summary>
    public float Horizontal => Direction.X;

    /// <summary>-1 (down) to 1 (up).</summary>
    public float Vertical => Direction.Y;

    public Vector2 Direction => pressed ? pointerInput : KeyboardOrGamepad();

    /// <summary>Whether a pointer is driving the stick.</summary>
    public bool isPressed => pressed;

    protected internal override void OnCreate()
    {
        UI.EnsureRectTransform(gameObject);
        if (GetComponent<Graphic>() is null) gameObject.AddComponent<Image>().color = Color.clear;
    }

    protected internal override void OnEnable() => ShowBase(!hideWhenReleased);

    // The base may have been assigned after enabling (content wiring): hide it before the first frame too.
    protected internal override void OnStart()
    {
        if (!pressed) ShowBase(!hideWhenReleased);
    }

    protected internal override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (pressed && eventData.pointerId != pointerId) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Area, eventData.position, out var local)) return;
        pressed = true;
        pointerId = eventData.pointerId;
        centre = local;
        if (background is not null && background.IsAlive())
        {
            ShowBase(true);
            background.position = Area.TransformPoint(new Vector3(centre, 0f));
        }
        Follow(eventData.position);
    }

    // The handle follows from the first pixel, not after the drag threshold.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (pressed && eventData.pointerId == pointerId) Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (pressed && eventData.pointerId == pointerId) Release();
    }

    RectTransform Area => UI.EnsureRectTransform(gameObject);

    void Follow(Vector2 screenPosition)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(Area, screenPosition, out var local)) return;
        var r = radius > 0f && float.IsFinite(radius) ? radius : 1f;
        var input = (local - centre) / r;
        var length = input.Length();
        if (length > 1f) input /= length;
        if (length < Math.Clamp(deadZone, 0f, 1f)) input = Vector2.Zero;
        pointerInput = input;
        if (handle is not null && handle.IsAlive())
            handle.position = Area.TransformPoint(new Vector3(centre + input * r, 0f));
    }

    void Release()
    {
        pressed = false;
        pointerInput = Vector2.Zero;
        if (handle is not null && handle.IsAlive() && background is not null && background.IsAlive())
            handle.position = background.position;
        ShowBase(!hideWhenReleased);
    }

    void ShowBase(bool show)
    {
        if (background is not null && background.IsAlive() && background.gameObject != gameObject) background.gameObject.SetActive(show);
    }

    Vector2 KeyboardOrGamepad()
    {
        if (readGamepad)
        {
            var stick = Input.gamepadLeftStick;
            var length = stick.Length();
            if (length > Math.Clamp(gamepadDeadZone, 0f, 0.99f)) return length > 1f ? stick / length : stick;
        }
        return readArrowKeys ? Keys(readWasdKeys) : Vector2.Zero;
    }

    static Vector2 Keys(bool wasd)
    {
        bool Held(KeyCode arrow, KeyCode letter) => Input.GetKey(arrow) || (wasd && Input.GetKey(letter));
        var x = (Held(KeyCode.RightArrow, KeyCode.D) ? 1f : 0f) - (Held(KeyCode.LeftArrow, KeyCode.A) ? 1f : 0f);
        var y = (Held(KeyCode.UpArrow, KeyCode.W) ? 1f : 0f) - (Held(KeyCode.DownArrow, KeyCode.S) ? 1f : 0f);
        var v = new Vector2(x, y);
        var l = v.Length();
        return l > 1f ? v / l : v;
    }
}
