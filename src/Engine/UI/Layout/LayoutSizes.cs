// LayoutSizes: how big an object asks to be along an axis, as layout groups and fitters read it.
// A LayoutElement's preferred size wins, then a layout group's (its content), then a label's text.
namespace Engine.UI;

internal static class LayoutSizes
{
    public static float Preferred(RectTransform rt, int axis, out bool known)
    {
        known = true;
        var go = rt.gameObject;
        var element = go.GetComponent<LayoutElement>();
        if (element is { enabled: true })
        {
            var v = axis == 0 ? element.preferredWidth : element.preferredHeight;
            if (v >= 0f) return v;
        }
        if (go.GetComponent<HorizontalOrVerticalLayoutGroup>() is { enabled: true } group) return group.GetPreferredSize(axis);
        if (go.GetComponent<Text>() is { enabled: true } text) return axis == 0 ? text.preferredWidth : text.preferredHeight;
        known = false;
        return 0f;
    }

    public static bool Ignored(RectTransform rt) => rt.gameObject.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true };
}
