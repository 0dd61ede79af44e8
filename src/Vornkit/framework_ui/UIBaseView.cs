// UIBaseView: a rectangle of the interface that is shown and hidden, optionally through a transition.
// Contract: Show raises OnStartShowingEvent (object already active) and, when the transition ends (at once
// without one), OnEndShowingEvent; Hide raises OnStartHidingEvent and, at the end, deactivates the object
// and raises OnEndHidingEvent. Displayed changes at the start of Show and Hide.
// Key decision: neither call checks the current state; repeating one repeats the events, and the transition
// decides what a repeated animation does.
using Engine;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIBaseView : Behaviour
{
    protected RectTransform? rectTr;
    protected UIBaseCanvas? uiBaseCanvas;
    protected UIViewTransition? transition;

    public event EventHandler? OnStartShowingEvent;
    public event EventHandler? OnEndShowingEvent;
    public event EventHandler? OnStartHidingEvent;
    public event EventHandler? OnEndHidingEvent;

    /// <summary>Whether the view is shown or being shown.</summary>
    public bool Displayed { get; private set; }

    public RectTransform? RectTr => rectTr;
    public UIBaseCanvas? UIBaseCanvas => uiBaseCanvas;
    public UIBaseManager? BaseManager => uiBaseCanvas?.BaseManager;

    public virtual void Initialize(UIBaseCanvas uiCanvas)
    {
        uiBaseCanvas = uiCanvas;
        transition = GetComponent<UIViewTransition>();
        transition?.Initialize(this, OnEndShowing, OnEndHiding);
        rectTr = transform as RectTransform;
        Displayed = gameObject.activeSelf;
    }

    public virtual void Show()
    {
        Displayed = true;
        var animated = transition.IsAlive();
        OnStartShowing();
        if (animated) transition!.Show();
        else OnEndShowing();
    }

    public virtual void Hide()
    {
        Displayed = false;
        var animated = transition.IsAlive();
        OnStartHiding();
        if (animated) transition!.Hide();
        else OnEndHiding();
    }

    protected virtual void OnStartShowing()
    {
        gameObject.SetActive(true);
        OnStartShowingEvent?.Invoke(this, EventArgs.Empty);
    }

    protected virtual void OnEndShowing() => OnEndShowingEvent?.Invoke(this, EventArgs.Empty);

    protected virtual void OnStartHiding() => OnStartHidingEvent?.Invoke(this, EventArgs.Empty);

    protected virtual void OnEndHiding()
    {
        gameObject.SetActive(false);
        OnEndHidingEvent?.Invoke(this, EventArgs.Empty);
    }
}
