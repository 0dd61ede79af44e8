// UI: helpers that build UI objects the way content and tests need them.
using System.Numerics;

namespace Engine.UI;

public static class UI
{
    /// <summary>A new object with a rect transform (point anchors at the parent's centre, 100 x 100).</summary>
    public static RectTransform CreateUIObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A root canvas with a scaler for the given reference resolution (1080 x 1920 by default).</summary>
    public static Canvas CreateCanvas(string name, Transform? parent = null, Vector2? referenceResolution = null)
    {
        var rt = CreateUIObject(name, parent);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        var scaler = rt.gameObject.AddComponent<CanvasScaler>();
        if (referenceResolution is { } r) scaler.referenceResolution = r;
        return canvas;
    }

    /// <summary>Stretches a rect transform over its whole parent.</summary>
    public static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    internal static RectTransform EnsureRectTransform(GameObject go) =>
        go.transform as RectTransform ?? go.AddComponent<RectTransform>();
}
