// Fades a whole panel through the canvas group on the view's own object (the content must provide it).
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

/// <summary>
/// Drives the alpha of one CanvasGroup between hiddenFadeAlpha and shownFadeAlpha. UIBaseView
/// initialises it with its two end callbacks, then calls Show or Hide, which hand the inherited
/// PlayShowing or PlayHiding a builder that inserts a single fade. The four state methods write the
/// matching end value directly, without a tween.
/// </summary>
public class UIPanelSimpleFading : UIViewTransition
{
    protected CanvasGroup? contentCanvasGroup;
    public float shownFadeAlpha = 1f;
    public Ease showPanelEase = Ease.InSine;
    public float hiddenFadeAlpha;
    public Ease hidePanelEase = Ease.OutSine;

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        base.Initialize(view, endShowingCallback, endHidingCallback);
        // The group is only looked up, not added; when it is absent, SetAlpha and both builders
        // skip their work.
        contentCanvasGroup = view.GetComponent<CanvasGroup>();
        if (contentCanvasGroup is null)
            Engine.Log.Error($"UIPanelSimpleFading on '{name}' needs a CanvasGroup on the view's object; it will not fade.");
    }

    protected override void InitialShowState() => SetAlpha(hiddenFadeAlpha);
    protected override void EndShowState() => SetAlpha(shownFadeAlpha);
    protected override void InitialHideState() => SetAlpha(shownFadeAlpha);
    protected override void EndHideState() => SetAlpha(hiddenFadeAlpha);

    void SetAlpha(float alpha)
    {
        if (contentCanvasGroup is not null) contentCanvasGroup.alpha = alpha;
    }

    public override void Show() => PlayShowing(s =>
    {
        // With no group the builder inserts nothing, yet PlayShowing is still called.
        if (contentCanvasGroup is not null)
            s.Insert(0f, contentCanvasGroup.DoFade(shownFadeAlpha, duration).SetEase(showPanelEase));
    });

    public override void Hide() => PlayHiding(s =>
    {
        if (contentCanvasGroup is not null)
            s.Insert(0f, contentCanvasGroup.DoFade(hiddenFadeAlpha, duration).SetEase(hidePanelEase));
    });
}
