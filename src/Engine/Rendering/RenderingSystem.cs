// RenderingSystem: the rendering state of one world: the enabled renderers, cameras and lights the host
// walks each frame, the debug lines, the ambient light, the size of the target the cameras draw into,
// and the graphics device texture tools draw with.
// Key decision: all of it hangs off the world (not statics), so worlds in parallel tests never share it;
// the static facades (Camera.main, RenderSettings, Debug, Graphics) read World.Current.
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class RenderingSystem : WorldSystem
{
    public const int DefaultTargetWidth = 1080;
    public const int DefaultTargetHeight = 1920;

    readonly List<Renderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    IGraphicsDevice? device;

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;

    public DebugDraw debugDraw { get; } = new();

    public int targetWidth { get; private set; } = DefaultTargetWidth;
    public int targetHeight { get; private set; } = DefaultTargetHeight;

    public Color ambientLight { get; set; } = new(0.4f, 0.4f, 0.45f, 1f);
    public float ambientIntensity { get; set; } = 1f;

    /// <summary>The light the host shades with; when not set, the first enabled directional light.</summary>
    public Light? sun
    {
        get
        {
            if (explicitSun is not null && explicitSun.isActiveAndEnabled) return explicitSun;
            foreach (var light in lights)
                if (light.type == LightType.Directional) return light;
            return null;
        }
        set => explicitSun = value;
    }

    Light? explicitSun;

    /// <summary>The device that texture tools draw with: the CPU one unless the host supplies its own.</summary>
    public IGraphicsDevice Device
    {
        get => device ??= new CpuGraphicsDevice();
        internal set => device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The host reports the size of the window (in pixels) that cameras draw into.</summary>
    internal void SetTargetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"Camera target size {width} x {height} must be positive; kept {targetWidth} x {targetHeight}.");
            return;
        }
        targetWidth = width;
        targetHeight = height;
    }

    /// <summary>The first enabled camera tagged "MainCamera", in the order they were enabled.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in cameras)
                if (camera.CompareTag(Camera.MainCameraTag)) return camera;
            return null;
        }
    }

    internal void Add(Renderer r) => renderers.Add(r);
    internal void Remove(Renderer r) => renderers.Remove(r);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);

    protected internal override void OnInput() => debugDraw.BeginFrame(World.TimeState.unscaledTime);

    internal static RenderingSystem Current => World.RequireCurrent("Rendering").GetSystem<RenderingSystem>();

    internal static RenderingSystem For(Component component) =>
        (component.OwnerWorld ?? World.RequireCurrent("Rendering")).GetSystem<RenderingSystem>();
}
