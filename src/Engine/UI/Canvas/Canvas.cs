// Canvas: the root of a tree of UI objects drawn over the scene in screen space.
// Contract: a root canvas (one with no canvas above it) drives its own rect transform: the rectangle covers
// the whole screen in canvas units (screen pixels divided by the scale factor of the canvas scaler on the same
// object, 1 without one), its lower-left corner at the world origin, so UI world space is canvas space:
// y up, origin bottom-left. Canvases are drawn and hit in sortingOrder (higher on top), equal orders in
// hierarchy order (later on top). A canvas below another canvas is part of that canvas's tree.
using System.Numerics;

namespace Engine.UI;

public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    int sortingOrderValue;

    [NonSerialized] float scaleFactorValue = 1f;
    [NonSerialized] int appliedScreenVersion;
    [NonSerialized] int appliedScalerVersion;
    [NonSerialized] CanvasScaler? appliedScaler;
    [NonSerialized] UISystem? registeredWith;

    public int sortingOrder
    {
        get => sortingOrderValue;
        set => sortingOrderValue = value;
    }

    /// <summary>Screen pixels per canvas unit (the root canvas's for a nested canvas).</summary>
    public float scaleFactor => isRootCanvas ? scaleFactorValue : rootCanvas.scaleFactorValue;

    public RectTransform rectTransform => UI.EnsureRectTransform(gameObject);

    public bool isRootCanvas => transform.parent?.GetComponentInParent<Canvas>(includeInactive: true) is null;

    /// <summary>The topmost canvas above (or this one).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels to canvas units (the canvas's lower-left corner is the screen's).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => screenPoint / SafeScale(scaleFactor);

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * SafeScale(scaleFactor);

    internal override void WireCreate() => UI.EnsureRectTransform(gameObject);

    internal override void WireEnable()
    {
        registeredWith = OwnerWorld?.GetSystem<UISystem>();
        registeredWith?.Register(this);
        appliedScreenVersion = 0;
        if (OwnerWorld is { } world && isRootCanvas) ApplyScreen(world.GetSystem<ScreenSystem>());
    }

    internal override void WireDisable()
    {
        registeredWith?.Unregister(this);
        registeredWith = null;
    }

    /// <summary>Sizes the root rectangle to the screen when the screen or the scaler changed.</summary>
    internal void ApplyScreen(ScreenSystem screen)
    {
        var rt = rectTransform;
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && !scaler.enabled) scaler = null;
        var scalerVersion = scaler?.version ?? 0;
        if (appliedScreenVersion != screen.version || appliedScaler != scaler || appliedScalerVersion != scalerVersion)
        {
            appliedScreenVersion = screen.version;
            appliedScaler = scaler;
            appliedScalerVersion = scalerVersion;
            var screenSize = new Vector2(screen.width, screen.height);
            var factor = scaler?.ComputeScaleFactor(screenSize) ?? 1f;
            scaleFactorValue = factor > 0f && float.IsFinite(factor) ? factor : 1f;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = screenSize / scaleFactorValue;
            rt.anchoredPosition = Vector2.Zero;
        }
        // Screen space: whatever the canvas hangs under, its corner sits at the world origin, unrotated, unscaled.
        if (rt.parent is not null)
        {
            if (rt.position != Vector3.Zero) rt.position = Vector3.Zero;
            if (rt.rotation != Quaternion.Identity) rt.rotation = Quaternion.Identity;
        }
        if (rt.localScale != Vector3.One) rt.localScale = Vector3.One;
    }

    static float SafeScale(float s) => s > 0f && float.IsFinite(s) ? s : 1f;
}
