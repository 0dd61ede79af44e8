// UiBuild: small builders for the interface's parts in the one visual style: placed rectangles, rounded
// cards, localised labels, buttons with press feedback bound by name to a view's handler.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Quillmere.FrameworkUI;
using Quillmere.Lang;

namespace Quillmere.Content.Ui;

public static class UiBuild
{
    public static RectTransform Node(string name, Transform parent) => UI.CreateUIObject(name, parent);

    public static RectTransform Stretched(string name, Transform parent)
    {
        var rt = Node(name, parent);
        UI.Stretch(rt);
        return rt;
    }

    /// <summary>Anchors a rectangle at a point of its parent (0..1 each way) with the same pivot.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Card(RectTransform rt, Color color, bool raycast = false)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = UiShapes.Rounded;
        image.type = ImageType.Sliced;
        image.color = color;
        image.raycastTarget = raycast;
        return image;
    }

    public static Image Picture(RectTransform rt, Sprite? sprite, Color color)
    {
        var image = rt.gameObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    public static RichText Label(RectTransform rt, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = rt.gameObject.AddComponent<RichText>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.alignment = alignment;
        label.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        label.raycastTarget = false;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = Math.Max(10, size / 2);
        label.resizeTextMaxSize = size;
        return label;
    }

    /// <summary>A label whose text is the current language's text for <paramref name="key"/>.</summary>
    public static RichText LangLabel(RectTransform rt, string key, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = Label(rt, key, size, color, alignment, bold);
        rt.gameObject.AddComponent<UILangRichText>().key = key;
        return label;
    }

    /// <summary>
    /// A rounded button that shrinks while pressed and calls <paramref name="method"/> on
    /// <paramref name="target"/> when clicked. Its label or icon sits in a child.
    /// </summary>
    public static UIButton Button(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        Engine.Object? target, string? method)
    {
        var rt = Place(Node(name, parent), anchor, position, size);
        Card(rt, color, raycast: true);
        var transition = rt.gameObject.AddComponent<UIButtonScaleTransition>();
        transition.scaleRectTr = rt;
        var button = rt.gameObject.AddComponent<UIButton>();
        if (target is not null && method is not null) button.onClick.AddPersistentListener(target, method);
        return button;
    }

    public static UIButton TextButton(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string key, Engine.Object? target, string? method)
    {
        var button = Button(name, parent, anchor, position, size, color, target, method);
        LangLabel(Stretched("Label", button.transform), key, UiPalette.ButtonSize, UiPalette.White);
        return button;
    }

    public static UIButton IconButton(string name, RectTransform parent, Vector2 anchor, Vector2 position, float size, Color color,
        Sprite icon, Engine.Object? target, string? method, out Image iconImage)
    {
        var button = Button(name, parent, anchor, position, new Vector2(size), color, target, method);
        var iconRect = Stretched("Icon", button.transform);
        iconRect.offsetMin = new Vector2(size * 0.18f);
        iconRect.offsetMax = new Vector2(-size * 0.18f);
        iconImage = Picture(iconRect, icon, UiPalette.White);
        return button;
    }

    /// <summary>A canvas of the UI root: scaled to keep the whole 1080 x 1920 reference visible, with its "Root".</summary>
    public static (Canvas canvas, RectTransform root) Canvas(string name, Transform parent, int sortingOrder)
    {
        var canvas = UI.CreateCanvas(name, parent);
        canvas.sortingOrder = sortingOrder;
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        var root = Stretched(UIBaseCanvas.RootName, canvas.transform);
        return (canvas, root);
    }
}
