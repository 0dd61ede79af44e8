// UiFixture: a canvas for the 1080 x 1920 reference screen with a green panel carrying a white label and a
// yellow image, filled as asked.
using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Desktop.Tests.Window;

public static class UiFixture
{
    // In canvas units; the 540 x 960 window shows the canvas at half scale.
    public static readonly Rect PanelRect = new(240f, 1210f, 600f, 300f);
    public static readonly Rect FillRect = new(340f, 460f, 400f, 200f);

    public sealed class Parts
    {
        public Canvas canvas = null!;
        public Image panel = null!, fill = null!;
        public Text label = null!;
    }

    public static Parts Build(FillMethod method = FillMethod.Horizontal, int origin = 0, float amount = 0.5f)
    {
        var parts = new Parts { canvas = Engine.UI.UI.CreateCanvas("Canvas") };
        var root = parts.canvas.transform;

        var panel = Engine.UI.UI.CreateUIObject("Panel", root);
        panel.sizeDelta = PanelRect.size;
        panel.anchoredPosition = new Vector2(0f, 400f); // centre (540, 1360)
        parts.panel = panel.gameObject.AddComponent<Image>();
        parts.panel.color = new Color(0f, 0.6f, 0f, 1f);

        var label = Engine.UI.UI.CreateUIObject("Label", panel);
        Engine.UI.UI.Stretch(label);
        parts.label = label.gameObject.AddComponent<Text>();
        parts.label.text = "HELLO 42";
        parts.label.fontSize = 90;
        parts.label.alignment = TextAnchor.MiddleCenter;
        parts.label.color = Color.white;

        var fill = Engine.UI.UI.CreateUIObject("Fill", root);
        fill.sizeDelta = FillRect.size;
        fill.anchoredPosition = new Vector2(0f, -400f); // centre (540, 560)
        parts.fill = fill.gameObject.AddComponent<Image>();
        parts.fill.color = Color.yellow;
        parts.fill.type = ImageType.Filled;
        parts.fill.fillMethod = method;
        parts.fill.fillOrigin = origin;
        parts.fill.fillAmount = amount;
        return parts;
    }
}
