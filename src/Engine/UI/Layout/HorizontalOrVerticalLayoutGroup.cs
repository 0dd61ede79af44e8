// HorizontalOrVerticalLayoutGroup: places the active children of its object in a row or a column.
// Contract: children go in hierarchy order (left to right, or top to bottom), separated by spacing, inside the
// padding. A controlled axis sets the child's size: its preferred size (LayoutElement, nested group, label;
// 0 otherwise), plus an equal share of the spare room along the main axis when force expand is on, or the whole
// inner size across. An uncontrolled axis keeps the child's size. childAlignment places the block (and each
// child in its slot). Driven children get top-left anchors.
// Key decision: the group remembers a signature of everything it read and wrote (its rectangle and settings,
// each child's identity, activity and layout values) and does nothing while it is unchanged.
using System.Numerics;

namespace Engine.UI;

public abstract class HorizontalOrVerticalLayoutGroup : Behaviour, ILayoutController
{
    public RectOffset padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    [NonSerialized] readonly List<RectTransform> children = new();
    [NonSerialized] int appliedSignature;
    [NonSerialized] bool applied;
    [NonSerialized] UISystem? registeredWith;

    /// <summary>0 for a row (horizontal), 1 for a column (vertical).</summary>
    protected abstract int mainAxis { get; }

    public RectTransform rectTransform => UI.EnsureRectTransform(gameObject);

    internal override void WireCreate() => UI.EnsureRectTransform(gameObject);

    internal override void WireEnable()
    {
        registeredWith = OwnerWorld?.GetSystem<UISystem>();
        registeredWith?.Register(this);
        applied = false;
    }

    internal override void WireDisable()
    {
        registeredWith?.Unregister(this);
        registeredWith = null;
    }

    /// <summary>Places the children now (the layout pass does this whenever something changed).</summary>
    public void SetLayoutNow()
    {
        applied = false;
        ApplyLayout();
    }

    void ILayoutController.ApplyLayout() => ApplyLayout();

    internal void ApplyLayout()
    {
        var rt = rectTransform;
        GatherChildren();
        if (applied && Signature(rt) == appliedSignature) return;
        var inner = rt.rect.size - new Vector2(padding.horizontal, padding.vertical);
        for (var axis = 0; axis < 2; axis++)
        {
            if (axis == mainAxis) LayoutMain(axis, inner);
            else LayoutCross(axis, inner);
        }
        appliedSignature = Signature(rt);
        applied = true;
    }

    /// <summary>What the group's content asks for along an axis, padding included.</summary>
    public float GetPreferredSize(int axis)
    {
        GatherChildren();
        var control = Controls(axis);
        float total;
        if (axis == mainAxis)
        {
            total = 0f;
            for (var i = 0; i < children.Count; i++) total += ChildPreferred(children[i], axis, control);
            if (children.Count > 1) total += spacing * (children.Count - 1);
        }
        else
        {
            total = 0f;
            for (var i = 0; i < children.Count; i++) total = MathF.Max(total, ChildPreferred(children[i], axis, control));
        }
        return total + (axis == 0 ? padding.horizontal : padding.vertical);
    }

    void LayoutMain(int axis, Vector2 inner)
    {
        var control = Controls(axis);
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var n = children.Count;
        var required = 0f;
        for (var i = 0; i < n; i++) required += ChildPreferred(children[i], axis, control);
        if (n > 1) required += spacing * (n - 1);
        var available = axis == 0 ? inner.X : inner.Y;
        var surplus = available - required;
        var share = expand && surplus > 0f && n > 0 ? surplus / n : 0f;
        var align = AlignFraction(axis);
        var pos = StartPadding(axis) + (share > 0f ? 0f : surplus * align);
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            var slot = ChildPreferred(child, axis, control) + share;
            var size = control ? slot : Current(child, axis);
            Place(child, axis, pos + (slot - size) * align, size);
            pos += slot + spacing;
        }
    }

    void LayoutCross(int axis, Vector2 inner)
    {
        var control = Controls(axis);
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var available = axis == 0 ? inner.X : inner.Y;
        var align = AlignFraction(axis);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var size = control ? (expand ? available : ChildPreferred(child, axis, control)) : Current(child, axis);
            Place(child, axis, StartPadding(axis) + (available - size) * align, size);
        }
    }

    // Distance of the child's near edge from the group's near edge (left, or top), and its size.
    static void Place(RectTransform child, int axis, float offset, float size)
    {
        if (axis == 0)
        {
            child.anchorMin = new Vector2(0f, child.anchorMin.Y);
            child.anchorMax = new Vector2(0f, child.anchorMax.Y);
            child.sizeDelta = new Vector2(size, child.sizeDelta.Y);
            child.anchoredPosition = new Vector2(offset + child.pivot.X * size, child.anchoredPosition.Y);
        }
        else
        {
            child.anchorMin = new Vector2(child.anchorMin.X, 1f);
            child.anchorMax = new Vector2(child.anchorMax.X, 1f);
            child.sizeDelta = new Vector2(child.sizeDelta.X, size);
            child.anchoredPosition = new Vector2(child.anchoredPosition.X, -(offset + (1f - child.pivot.Y) * size));
        }
    }

    bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    static float Current(RectTransform child, int axis) => axis == 0 ? child.rect.width : child.rect.height;

    static float ChildPreferred(RectTransform child, int axis, bool control)
    {
        if (!control) return Current(child, axis);
        return LayoutSizes.Preferred(child, axis, out _);
    }

    float StartPadding(int axis) => axis == 0 ? padding.left : padding.top;

    // 0 at the near edge (left / top), 1 at the far edge.
    float AlignFraction(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    void GatherChildren()
    {
        children.Clear();
        var list = transform.children;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is RectTransform c && c.gameObject.activeSelf && !LayoutSizes.Ignored(c)) children.Add(c);
    }

    int Signature(RectTransform rt)
    {
        var h = new HashCode();
        h.Add(rt.RectVersion);
        h.Add(padding);
        h.Add(spacing);
        h.Add(childAlignment);
        h.Add(childControlWidth); h.Add(childControlHeight);
        h.Add(childForceExpandWidth); h.Add(childForceExpandHeight);
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            h.Add(c.InstanceId);
            h.Add(c.SettingsVersion);
            h.Add(c.RectVersion);
            if (Controls(0) || Controls(1))
            {
                h.Add(LayoutSizes.Preferred(c, 0, out _));
                h.Add(LayoutSizes.Preferred(c, 1, out _));
            }
        }
        return h.ToHashCode();
    }
}
