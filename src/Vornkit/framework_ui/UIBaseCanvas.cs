// UIBaseCanvas: one canvas of the UI root and the views under its "Root" child.
// Contract: the canvas object is active while any of its views is being shown: a view starting to show
// activates it, and the end of any view's hide deactivates it once no view counts as displayed.
// Key decision: a canvas without a "Root" child is a setup error; it is logged and the canvas has no views.
using Engine;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIBaseCanvas : Behaviour
{
    public const string RootName = "Root";

    protected UIBaseManager? uiManager;
    protected UIBaseView[] views = [];
    protected RectTransform? root;
    protected Canvas? canvas;

    public UIBaseManager? BaseManager => uiManager;
    public UIBaseView[] Views => views;
    public RectTransform? Root => root;

    public Canvas? Canvas
    {
        get
        {
            if (!canvas.IsAlive()) canvas = GetComponent<Canvas>();
            return canvas;
        }
    }

    public virtual void Initialize(UIBaseManager uiManager)
    {
        this.uiManager = uiManager;
        root = null;
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (!string.Equals(child.gameObject.name, RootName, StringComparison.Ordinal)) continue;
            root = child as RectTransform;
            break;
        }
        if (root is null)
        {
            Log.Error($"UIBaseCanvas '{name}' has no direct child named \"{RootName}\" with a rect transform; it has no views.");
            views = [];
        }
        else views = root.gameObject.GetComponentsInChildren<UIBaseView>(includeInactive: true);
        canvas = GetComponent<Canvas>();
        for (var i = 0; i < views.Length; i++)
        {
            views[i].Initialize(this);
            views[i].OnStartShowingEvent += View_OnStartShowingEvent;
            views[i].OnEndHidingEvent += View_OnEndHidingEvent;
        }
    }

    public virtual void Show()
    {
        for (var i = 0; i < views.Length; i++) views[i].Show();
    }

    public virtual void Hide()
    {
        for (var i = 0; i < views.Length; i++) views[i].Hide();
    }

    /// <summary>True when no view counts as displayed (also for a canvas without views).</summary>
    public bool IsEveryoneHidden()
    {
        for (var i = 0; i < views.Length; i++)
            if (views[i].Displayed) return false;
        return true;
    }

    public void View_OnStartShowingEvent(object? sender, EventArgs e) => gameObject.SetActive(true);

    public void View_OnEndHidingEvent(object? sender, EventArgs e)
    {
        if (IsEveryoneHidden()) gameObject.SetActive(false);
    }
}
