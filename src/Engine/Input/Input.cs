// Input: what game code reads of the current world's keyboard and pointers, as of this frame's snapshot.
namespace Engine.InputSystem;

public static class Input
{
    static InputState State => World.RequireCurrent("Input").input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static int touchCount => State.touchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static System.Numerics.Vector2 mousePosition => State.mousePosition;
    public static System.Numerics.Vector2 gamepadLeftStick => State.gamepadLeftStick;
    public static bool hasFocus => State.hasFocus;
}
