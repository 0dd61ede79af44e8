// UIViewTransition: shows and hides a view's look and tells the view when the animation ended.
// Contract: Show/Hide return at once; the matching callback comes when the animation finishes. Starting one
// direction kills the other's sequence without its callback; starting a direction that is still running is
// ignored. The base class does not animate: it calls back at once.
// Key decision: no transition picks scaled or real time itself; every sequence takes the tweening library's
// default, which the game sets to real time so popups animate while the game is paused.
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIViewTransition : Behaviour
{
    /// <summary>Length of the main tweens, in seconds.</summary>
    public float duration = 0.6f;

    protected UIBaseView? view;
    [NonSerialized] protected Sequence animShowingInstance;
    [NonSerialized] protected Sequence animHidingInstance;
    [NonSerialized] protected Action? endShowingCallback;
    [NonSerialized] protected Action? endHidingCallback;

    public virtual void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        this.view = view;
        this.endShowingCallback = endShowingCallback;
        this.endHidingCallback = endHidingCallback;
    }

    protected virtual void InitialShowState() { }
    protected virtual void EndShowState() { }
    protected virtual void InitialHideState() { }
    protected virtual void EndHideState() { }

    public virtual void Show() => endShowingCallback?.Invoke();

    public virtual void Hide() => endHidingCallback?.Invoke();

    protected bool IsActiveShowingAnim => animShowingInstance.IsActive();
    protected bool IsActiveHidingAnim => animHidingInstance.IsActive();

    protected void KillShowingAnim()
    {
        if (animShowingInstance.IsActive()) animShowingInstance.Kill();
    }

    protected void KillHidingAnim()
    {
        if (animHidingInstance.IsActive()) animHidingInstance.Kill();
    }

    /// <summary>
    /// Plays a new showing sequence from the initial show state, with the tweens <paramref name="addTweens"/>
    /// puts in it: the hiding sequence stops without its callback, and a showing one still running is left alone.
    /// </summary>
    protected void PlayShowing(Action<Sequence> addTweens)
    {
        KillHidingAnim();
        if (IsActiveShowingAnim) return;
        InitialShowState();
        var s = animShowingInstance = Tweens.Sequence();
        addTweens(s);
        s.OnComplete(NotifyEndShowing);
        s.Play();
    }

    /// <summary>The same for hiding, which starts from wherever the look is now.</summary>
    protected void PlayHiding(Action<Sequence> addTweens)
    {
        KillShowingAnim();
        if (IsActiveHidingAnim) return;
        var s = animHidingInstance = Tweens.Sequence();
        addTweens(s);
        s.OnComplete(NotifyEndHiding);
        s.Play();
    }

    /// <summary>Completion step that always exists and notifies only when a callback was given.</summary>
    protected void NotifyEndShowing() => endShowingCallback?.Invoke();

    protected void NotifyEndHiding() => endHidingCallback?.Invoke();

    /// <summary>The canvas group on <paramref name="target"/>, added when there is none.</summary>
    protected static CanvasGroup? FindOrAddGroup(Transform? target) =>
        target is null ? null : target.gameObject.GetComponent<CanvasGroup>() ?? target.gameObject.AddComponent<CanvasGroup>();

    /// <summary>The view as a popup with both its parts, or null after one logged error.</summary>
    protected UIPopupView? RequirePopup(UIBaseView view)
    {
        if (view is UIPopupView popup && popup.Background is not null && popup.Content is not null) return popup;
        Log.Error($"{GetType().Name} on '{name}' needs a UIPopupView with \"Background\" and \"Content\" children; it will not animate them.");
        return view as UIPopupView;
    }
}
