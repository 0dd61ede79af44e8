// Screen: what game code reads of the current world's screen (pixels, origin bottom-left, y up).
// The state lives in the world's ScreenSystem; without a current world a default 1080 x 1920 portrait
// screen is reported and changes are refused.
using Engine.Mathematics;

namespace Engine.UI;

public static class Screen
{
    static readonly ScreenSystem detached = new();

    static ScreenSystem State => World.Current?.GetSystem<ScreenSystem>() ?? detached;

    public static int width => State.width;
    public static int height => State.height;
    public static float dpi => State.dpi;
    public static Rect safeArea => State.safeArea;
    public static ScreenOrientation orientation => State.orientation;

    public static void SetSize(int width, int height)
    {
        if (World.Current is null) { Log.Error("Screen.SetSize: no world is current."); return; }
        State.SetSize(width, height);
    }

    public static void SetSafeArea(Rect area)
    {
        if (World.Current is null) { Log.Error("Screen.SetSafeArea: no world is current."); return; }
        State.SetSafeArea(area);
    }
}
