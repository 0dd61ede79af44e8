// UIPopupTransition: what every popup transition does: the background dims while the content box takes its
// shown look and fades in; hiding takes the box back and fades it out from 0.3 s on. The content fades are
// fixed lengths, only the box and the dimming follow duration, so a show never lasts under 0.2 s and a hide
// never under 0.5 s. A subclass says only what the box's look is (a scale, a position) and how it tweens.
using Engine.Tweening;
using Engine.UI;
using Vornkit.FrameworkUI;

namespace Quillmere.FrameworkUI;

public abstract class UIPopupTransition : UIViewTransition
{
    public const float ContentFadeDuration = 0.2f;
    public const float ContentFadeOutStart = 0.3f;

    protected CanvasGroup? cgBackground;
    protected CanvasGroup? cgContent;
    public Ease showPopupEase = Ease.OutBack;
    public Ease hidePopupEase = Ease.OutBack;
    public float initialBackgroundAlpha;
    public float endBackgroundAlpha = 0.6f;

    [NonSerialized] RectTransform? content;

    /// <summary>Puts the content box in its shown or hidden look at once.</summary>
    protected abstract void PlaceContent(RectTransform box, bool shown);

    /// <summary>The tween that takes the content box to its shown or hidden look over duration.</summary>
    protected abstract Tween TweenContent(RectTransform box, bool shown);

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        var popup = RequirePopup(view);
        content = popup?.Content;
        cgBackground = FindOrAddGroup(popup?.Background);
        cgContent = FindOrAddGroup(content);
        base.Initialize(view, endShowingCallback, endHidingCallback);
    }

    protected override void InitialShowState() => SetLook(false);
    protected override void EndShowState() => SetLook(true);
    protected override void InitialHideState() => SetLook(true);
    protected override void EndHideState() => SetLook(false);

    void SetLook(bool shown)
    {
        if (content is not null) PlaceContent(content, shown);
        if (cgContent is not null) cgContent.alpha = shown ? 1f : 0f;
        if (cgBackground is not null) cgBackground.alpha = shown ? endBackgroundAlpha : initialBackgroundAlpha;
    }

    public override void Show() => PlayShowing(s =>
    {
        if (cgContent is not null) s.Insert(0f, cgContent.DoFade(1f, ContentFadeDuration).SetEase(Ease.Linear));
        if (content is not null) s.Insert(0f, TweenContent(content, true).SetEase(showPopupEase));
        if (cgBackground is not null) s.Insert(0f, cgBackground.DoFade(endBackgroundAlpha, duration));
    });

    public override void Hide() => PlayHiding(s =>
    {
        if (cgContent is not null) s.Insert(ContentFadeOutStart, cgContent.DoFade(0f, ContentFadeDuration).SetEase(Ease.Linear));
        if (content is not null) s.Insert(0f, TweenContent(content, false).SetEase(hidePopupEase));
        if (cgBackground is not null) s.Insert(0f, cgBackground.DoFade(initialBackgroundAlpha, duration));
    });
}
