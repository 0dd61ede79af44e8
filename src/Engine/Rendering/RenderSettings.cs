// RenderSettings: the current world's ambient light and main directional light, as game code reads them.
// Outside a world the setters do nothing and the getters give the defaults.
using Engine.Mathematics;

namespace Engine.Rendering;

public static class RenderSettings
{
    public static Color ambientLight
    {
        get => RenderingSystem.Current?.ambientLight ?? new Color(0.4f, 0.4f, 0.45f, 1f);
        set { if (RenderingSystem.Current is { } r) r.ambientLight = value; }
    }

    public static float ambientIntensity
    {
        get => RenderingSystem.Current?.ambientIntensity ?? 1f;
        set { if (RenderingSystem.Current is { } r) r.ambientIntensity = value; }
    }

    /// <summary>The main directional light: the one set here, else the first enabled directional light.</summary>
    public static Light? sun
    {
        get => RenderingSystem.Current?.sun;
        set { if (RenderingSystem.Current is { } r) r.sun = value; }
    }
}
