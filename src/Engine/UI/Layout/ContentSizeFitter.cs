// ContentSizeFitter: sizes its own rect transform to what its content asks for (a layout group's children, a
// label's text, a LayoutElement), per axis, keeping the anchors. A scroll view's content uses it to grow with
// its list. Fitters run before layout groups, deepest first, in the layout pass.
namespace Engine.UI;

public sealed class ContentSizeFitter : Behaviour, ILayoutController
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    [NonSerialized] UISystem? registeredWith;

    internal override void WireCreate() => UI.EnsureRectTransform(gameObject);

    internal override void WireEnable()
    {
        registeredWith = OwnerWorld?.GetSystem<UISystem>();
        registeredWith?.Register(this);
    }

    internal override void WireDisable()
    {
        registeredWith?.Unregister(this);
        registeredWith = null;
    }

    void ILayoutController.ApplyLayout() => SetLayoutNow();

    /// <summary>Applies the preferred size now (the layout pass does this every time).</summary>
    public void SetLayoutNow()
    {
        var rt = UI.EnsureRectTransform(gameObject);
        if (horizontalFit == FitMode.PreferredSize) Fit(rt, 0);
        if (verticalFit == FitMode.PreferredSize) Fit(rt, 1);
    }

    static void Fit(RectTransform rt, int axis)
    {
        var size = LayoutSizes.Preferred(rt, axis, out var known);
        if (!known) return;
        var current = axis == 0 ? rt.rect.width : rt.rect.height;
        if (current != size) rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }
}
