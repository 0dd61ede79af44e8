// UISystem: the per-world home of the UI toolkit. It knows the enabled canvases and layout components, and
// brings the layout up to date before pointers are raycast (the Input stage, called by the event system) and again
// before drawing (the LateUpdate stage, after the late updates).
// Contract: one layout pass sizes each root canvas to the screen, runs the content size fitters deepest
// first (children's sizes before their parents' preferred sizes), then the layout groups shallowest first
// (a group places children the parent group has already sized), then resolves every rect transform of every
// active canvas tree top-down. Each step skips what did not change, so an unchanged UI allocates nothing.
namespace Engine.UI;

public sealed class UISystem : WorldSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sortedRoots = new();
    readonly List<LayoutEntry> fitters = new();
    readonly List<LayoutEntry> groups = new();
    Font defaultFontValue = Font.Default;

    /// <summary>The font of labels that have none (the host sets a real one; tests keep the fixed-width one).</summary>
    public Font defaultFont
    {
        get => defaultFontValue;
        set
        {
            if (value is null) { Log.Error("UISystem.defaultFont cannot be null; kept the current font."); return; }
            defaultFontValue = value;
        }
    }

    /// <summary>The current world's UI system, or null without a world.</summary>
    public static UISystem? current => World.RequireCurrent("UISystem").GetSystem<UISystem>();

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(ILayoutController controller)
    {
        var list = controller is ContentSizeFitter ? fitters : groups;
        for (var i = 0; i < list.Count; i++) if (list[i].Controller == controller) return;
        list.Add(new LayoutEntry(controller, 0));
    }

    internal void Unregister(ILayoutController controller)
    {
        var list = controller is ContentSizeFitter ? fitters : groups;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Controller == controller) { list.RemoveAt(i); return; }
    }

    protected internal override void OnAfterLateUpdate() => UpdateLayout();

    /// <summary>Brings every canvas's layout up to date now.</summary>
    public void UpdateLayout()
    {
        var screen = World.GetSystem<ScreenSystem>();
        SortRootCanvases();
        for (var i = 0; i < sortedRoots.Count; i++) sortedRoots[i].ApplyScreen(screen);

        SortByDepth(fitters, deepestFirst: true);
        for (var i = 0; i < fitters.Count; i++) Guard(fitters[i].Controller);
        SortByDepth(groups, deepestFirst: false);
        for (var i = 0; i < groups.Count; i++) Guard(groups[i].Controller);

        for (var i = 0; i < sortedRoots.Count; i++) ResolveTree(sortedRoots[i].transform, null);
    }

    /// <summary>The enabled root canvases, topmost first (higher sortingOrder, then later in the hierarchy).</summary>
    public void GetCanvasesTopmostFirst(List<Canvas> results)
    {
        SortRootCanvases();
        results.Clear();
        results.AddRange(sortedRoots);
    }

    /// <summary>The enabled root canvases in drawing order (bottom first), for the host.</summary>
    public void GetCanvasesInDrawOrder(List<Canvas> results)
    {
        SortRootCanvases();
        results.Clear();
        for (var i = sortedRoots.Count - 1; i >= 0; i--) results.Add(sortedRoots[i]);
    }

    internal List<Canvas> RootCanvasesTopmostFirst
    {
        get { SortRootCanvases(); return sortedRoots; }
    }

    void SortRootCanvases()
    {
        sortedRoots.Clear();
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].isActiveAndEnabled && canvases[i].isRootCanvas) sortedRoots.Add(canvases[i]);
        // Insertion sort: a handful of canvases, already in order almost every frame, and no allocation.
        for (var i = 1; i < sortedRoots.Count; i++)
        {
            var c = sortedRoots[i];
            var j = i - 1;
            while (j >= 0 && IsAbove(c, sortedRoots[j])) { sortedRoots[j + 1] = sortedRoots[j]; j--; }
            sortedRoots[j + 1] = c;
        }
    }

    static bool IsAbove(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : HierarchyOrder.Compare(a.transform, b.transform) > 0;

    static void SortByDepth(List<LayoutEntry> list, bool deepestFirst)
    {
        for (var i = 0; i < list.Count; i++) list[i] = list[i] with { Depth = HierarchyOrder.Depth(list[i].Controller.transform) };
        for (var i = 1; i < list.Count; i++)
        {
            var e = list[i];
            var j = i - 1;
            while (j >= 0 && (deepestFirst ? list[j].Depth < e.Depth : list[j].Depth > e.Depth)) { list[j + 1] = list[j]; j--; }
            list[j + 1] = e;
        }
    }

    static void Guard(ILayoutController controller)
    {
        try { controller.ApplyLayout(); }
        catch (Exception e) { World.ReportException(e, controller as Object, "UI layout"); }
    }

    static void ResolveTree(Transform t, RectTransform? parent)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var rt = t as RectTransform;
        rt?.ResolveSelf(parent);
        var children = t.children;
        for (var i = 0; i < children.Count; i++) ResolveTree(children[i], rt);
    }

    readonly record struct LayoutEntry(ILayoutController Controller, int Depth);
}
