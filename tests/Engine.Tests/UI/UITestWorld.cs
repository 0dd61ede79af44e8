using Engine.Hosting;
using System.Numerics;
using Engine.UI;
using static Engine.UI.UI;

namespace Engine.Tests.UserInterface;

/// <summary>A world with one 1080 x 1920 screen and a canvas, plus pointer helpers (screen pixels).</summary>
internal sealed class UITestWorld
{
    public readonly World World = new World().MakeCurrent();
    public readonly Canvas Canvas;

    public UITestWorld(int width = 1080, int height = 1920)
    {
        WorldHost.For(World).SetScreenSize(width, height);
        Canvas = CreateCanvas("Canvas");
    }

    public RectTransform Root => Canvas.rectTransform;

    /// <summary>A child with point anchors at the parent's lower-left corner, at (x, y) with size (w, h).</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = CreateUIObject(name, parent);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public static Image Target(string name, Transform parent, float x, float y, float w, float h) =>
        Box(name, parent, x, y, w, h).gameObject.AddComponent<Image>();

    public void Step(float dt = 1f / 60f) => World.Step(dt);

    public void Down(Vector2 p, int id = 0) { WorldHost.For(World).SetPointer(id, p, true); Step(); }
    public void MoveTo(Vector2 p, int id = 0) { WorldHost.For(World).SetPointer(id, p, true); Step(); }
    public void Up(Vector2 p, int id = 0) { WorldHost.For(World).SetPointer(id, p, false); Step(); }

    public void Tap(Vector2 p, int id = 0) { Down(p, id); Up(p, id); }
}
