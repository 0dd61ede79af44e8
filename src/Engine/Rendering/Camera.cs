// Camera: a view of the world and the conversions between world, viewport and screen.
// Spaces: camera space is the camera object's own frame without scale (left-handed: +X right, +Y up,
// +Z forward, the way the camera looks). Clip space is left-handed with depth 0 at the near plane and
// 1 at the far plane; the host mirrors one axis for OpenGL. Viewport (0,0) is the bottom-left of the
// camera's rect and (1,1) its top-right; screen points are pixels of the target from its bottom-left.
// In every point conversion z is the distance in front of the camera along its forward axis.
// Key decision: the target size comes from the host (WorldHost.SetRenderTargetSize), defaulting to 1080 x 1920 portrait,
// so headless code and tests see the same screen the game is designed for.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public bool orthographic;

    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float orthographicSize = 5f;

    /// <summary>The part of the target drawn into, normalised (0,0 bottom-left, 1,1 top-right).</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth;

    public int cullingMask = -1;

    /// <summary>Draws into this texture instead of the window, when set.</summary>
    public RenderTexture? targetTexture;

    /// <summary>The first enabled camera tagged "MainCamera" in the current world.</summary>
    public static Camera? main => RenderingSystem.Current.MainCamera;

    /// <summary>Every enabled camera of the current world.</summary>
    public static IReadOnlyList<Camera> allCameras => RenderingSystem.Current.Cameras;

    // ---- sizes ----

    (int w, int h) TargetSize()
    {
        if (targetTexture is not null) return (targetTexture.width, targetTexture.height);
        // A camera in no world (a template) measures against the default target.
        var system = OwnerWorld?.FindSystem<RenderingSystem>();
        return system is null
            ? (RenderingSystem.DefaultTargetWidth, RenderingSystem.DefaultTargetHeight)
            : (system.targetWidth, system.targetHeight);
    }

    /// <summary>The viewport in target pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = TargetSize();
            var r = ClampedRect();
            return new Rect(r.x * w, r.y * h, r.width * w, r.height * h);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));

    /// <summary>Width over height of the viewport.</summary>
    public float aspect
    {
        get
        {
            var p = pixelRect;
            return p.width > 0 && p.height > 0 ? p.width / p.height : 1f;
        }
    }

    Rect ClampedRect()
    {
        var xMin = Mathx.Clamp01(rect.xMin);
        var yMin = Mathx.Clamp01(rect.yMin);
        var xMax = Mathx.Clamp01(rect.xMax);
        var yMax = Mathx.Clamp01(rect.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    // ---- matrices ----

    /// <summary>World to camera space (row vectors: view = world * matrix). Ignores the transform's scale.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(transform.rotation));

    public Matrix4x4 cameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Camera space to left-handed clip space, depth 0..1.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var (near, far) = ClipPlanes();
            if (orthographic)
            {
                var height = MathF.Max(1e-5f, orthographicSize * 2f);
                return Matrix4x4.CreateOrthographicLeftHanded(height * aspect, height, near, far);
            }
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(Fov() * Mathx.Deg2Rad, aspect, near, far);
        }
    }

    float Fov() => Math.Clamp(float.IsFinite(fieldOfView) ? fieldOfView : 60f, 0.01f, 179f);

    (float near, float far) ClipPlanes()
    {
        var near = float.IsFinite(nearClipPlane) && nearClipPlane > 0 ? nearClipPlane : 0.01f;
        var far = float.IsFinite(farClipPlane) && farClipPlane > near ? farClipPlane : near + 1f;
        return (near, far);
    }

    // Half the view's size at distance 1 in front of the camera (perspective) or in total (orthographic).
    Vector2 HalfExtent(float depthAlongForward)
    {
        if (orthographic) return new Vector2(orthographicSize * aspect, orthographicSize);
        var halfHeight = MathF.Tan(Fov() * 0.5f * Mathx.Deg2Rad) * depthAlongForward;
        return new Vector2(halfHeight * aspect, halfHeight);
    }

    // ---- conversions ----

    /// <summary>(x, y) in 0..1 across the viewport, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        Vector2 ndc;
        if (orthographic)
        {
            var half = HalfExtent(1f);
            ndc = new Vector2(view.X / half.X, view.Y / half.Y);
        }
        else
        {
            // Points level with or behind the camera have no finite projection: use a tiny depth of the same sign.
            var z = MathF.Abs(view.Z) < 1e-6f ? (view.Z < 0 ? -1e-6f : 1e-6f) : view.Z;
            var half = HalfExtent(z);
            ndc = new Vector2(view.X / half.X, view.Y / half.Y);
        }
        return new Vector3(ndc.X * 0.5f + 0.5f, ndc.Y * 0.5f + 0.5f, view.Z);
    }

    /// <summary>The world point at viewport (x, y) and z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var ndc = new Vector2(viewport.X * 2f - 1f, viewport.Y * 2f - 1f);
        var half = HalfExtent(viewport.Z);
        var view = new Vector3(ndc.X * half.X, ndc.Y * half.Y, viewport.Z);
        return Vector3.Transform(view, cameraToWorldMatrix);
    }

    /// <summary>Target pixels from the bottom-left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = pixelRect;
        return new Vector3(p.x + viewport.X * p.width, p.y + viewport.Y * p.height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = pixelRect;
        return new Vector3(
            p.width > 0 ? (screen.X - p.x) / p.width : 0f,
            p.height > 0 ? (screen.Y - p.y) / p.height : 0f,
            screen.Z);
    }

    /// <summary>The ray from the near plane through a screen point (along forward when orthographic).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var (near, _) = ClipPlanes();
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, near));
        if (orthographic) return new Ray(origin, transform.forward);
        return new Ray(origin, origin - transform.position);
    }

    internal override void WireEnable() => RenderingSystem.For(this).Add(this);

    internal override void WireDisable() => RenderingSystem.For(this).Remove(this);
}
