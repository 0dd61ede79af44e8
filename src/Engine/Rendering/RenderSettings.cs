// RenderSettings: the current world's ambient light and main directional light, as game code reads them.
// Without a current world they throw the one no-world error.
using Engine.Mathematics;

namespace Engine.Rendering;

public static class RenderSettings
{
    public static Color ambientLight
    {
        get => RenderingSystem.Current.ambientLight;
        set => RenderingSystem.Current.ambientLight = value;
    }

    public static float ambientIntensity
    {
        get => RenderingSystem.Current.ambientIntensity;
        set => RenderingSystem.Current.ambientIntensity = value;
    }

    /// <summary>The main directional light: the one set here, else the first enabled directional light.</summary>
    public static Light? sun
    {
        get => RenderingSystem.Current.sun;
        set => RenderingSystem.Current.sun = value;
    }
}
