// Screen: what game code reads of the current world's screen (pixels, origin bottom-left, y up).
// The state lives in the world's ScreenSystem; without a current world every reading throws the one
// no-world error.
using Engine.Mathematics;

namespace Engine.UI;

public static class Screen
{
    static ScreenSystem State => World.RequireCurrent("Screen").GetSystem<ScreenSystem>();

    public static int width => State.width;
    public static int height => State.height;
    public static float dpi => State.dpi;
    public static Rect safeArea => State.safeArea;
    public static ScreenOrientation orientation => State.orientation;
}
