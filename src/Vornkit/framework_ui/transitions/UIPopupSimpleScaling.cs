// Popup transition: the background dims while the content box scales up and fades in; hiding shrinks the
// box and fades it out from 0.3 s on. The content fades are fixed lengths, only scale and dimming follow
// duration, so a show never lasts under 0.2 s and a hide never under 0.5 s.
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Quillmere.FrameworkUI;

namespace Vornkit.FrameworkUI;

public class UIPopupSimpleScaling : UIViewTransition
{
    public const float ContentFadeDuration = 0.2f;
    public const float ContentFadeOutStart = 0.3f;

    protected CanvasGroup? cgBackground;
    protected CanvasGroup? cgContent;
    public Vector3 shownScale = Vector3.One;
    public Ease showPopupEase = Ease.OutBack;
    public Vector3 hiddenScale = new(0.3f);
    public Ease hidePopupEase = Ease.OutBack;
    public float initialBackgroundAlpha;
    public float endBackgroundAlpha = 0.6f;

    [NonSerialized] RectTransform? content;

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        var popup = RequirePopup(view);
        content = popup?.Content;
        cgBackground = FindOrAddGroup(popup?.Background);
        cgContent = FindOrAddGroup(content);
        base.Initialize(view, endShowingCallback, endHidingCallback);
    }

    protected override void InitialShowState() => SetLook(hiddenScale, 0f, initialBackgroundAlpha);
    protected override void EndShowState() => SetLook(shownScale, 1f, endBackgroundAlpha);
    protected override void InitialHideState() => SetLook(shownScale, 1f, endBackgroundAlpha);
    protected override void EndHideState() => SetLook(hiddenScale, 0f, initialBackgroundAlpha);

    void SetLook(Vector3 scale, float contentAlpha, float backgroundAlpha)
    {
        if (content is not null) content.localScale = scale;
        if (cgContent is not null) cgContent.alpha = contentAlpha;
        if (cgBackground is not null) cgBackground.alpha = backgroundAlpha;
    }

    public override void Show()
    {
        KillHidingAnim();
        if (IsActiveShowingAnim) return;
        InitialShowState();
        var s = animShowingInstance = Tweens.Sequence();
        if (cgContent is not null) s.Insert(0f, cgContent.DoFade(1f, ContentFadeDuration).SetEase(Ease.Linear));
        if (content is not null) s.Insert(0f, content.DoScale(shownScale, duration).SetEase(showPopupEase));
        if (cgBackground is not null) s.Insert(0f, cgBackground.DoFade(endBackgroundAlpha, duration));
        if (endShowingCallback is not null) s.OnComplete(endShowingCallback);
        s.Play();
    }

    public override void Hide()
    {
        KillShowingAnim();
        if (IsActiveHidingAnim) return;
        var s = animHidingInstance = Tweens.Sequence();
        if (cgContent is not null) s.Insert(ContentFadeOutStart, cgContent.DoFade(0f, ContentFadeDuration).SetEase(Ease.Linear));
        if (content is not null) s.Insert(0f, content.DoScale(hiddenScale, duration).SetEase(hidePopupEase));
        if (cgBackground is not null) s.Insert(0f, cgBackground.DoFade(initialBackgroundAlpha, duration));
        if (endHidingCallback is not null) s.OnComplete(endHidingCallback);
        s.Play();
    }
}
