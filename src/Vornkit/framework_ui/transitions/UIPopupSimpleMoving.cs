// Popup transition like UIPopupSimpleScaling, but the content box slides to its place instead of growing.
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Vornkit.FrameworkUI;

namespace Quillmere.FrameworkUI;

public class UIPopupSimpleMoving : UIViewTransition
{
    protected CanvasGroup? cgBackground;
    protected CanvasGroup? cgContent;
    public Vector2 shownAnchoredPosition = new(0f, 1200f);
    public Ease showPopupEase = Ease.OutBack;
    public Vector2 hidenAnchoredPosition = Vector2.Zero;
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

    protected override void InitialShowState() => SetLook(hidenAnchoredPosition, 0f, initialBackgroundAlpha);
    protected override void EndShowState() => SetLook(shownAnchoredPosition, 1f, endBackgroundAlpha);
    protected override void InitialHideState() => SetLook(shownAnchoredPosition, 1f, endBackgroundAlpha);
    protected override void EndHideState() => SetLook(hidenAnchoredPosition, 0f, initialBackgroundAlpha);

    void SetLook(Vector2 position, float contentAlpha, float backgroundAlpha)
    {
        if (content is not null) content.anchoredPosition = position;
        if (cgContent is not null) cgContent.alpha = contentAlpha;
        if (cgBackground is not null) cgBackground.alpha = backgroundAlpha;
    }

    public override void Show()
    {
        KillHidingAnim();
        if (IsActiveShowingAnim) return;
        InitialShowState();
        var s = animShowingInstance = Tweens.Sequence();
        if (cgContent is not null) s.Insert(0f, cgContent.DoFade(1f, UIPopupSimpleScaling.ContentFadeDuration).SetEase(Ease.Linear));
        if (content is not null) s.Insert(0f, content.DoAnchorPos(shownAnchoredPosition, duration).SetEase(showPopupEase));
        if (cgBackground is not null) s.Insert(0f, cgBackground.DoFade(endBackgroundAlpha, duration));
        if (endShowingCallback is not null) s.OnComplete(endShowingCallback);
        s.Play();
    }

    public override void Hide()
    {
        KillShowingAnim();
        if (IsActiveHidingAnim) return;
        var s = animHidingInstance = Tweens.Sequence();
        if (cgContent is not null)
            s.Insert(UIPopupSimpleScaling.ContentFadeOutStart, cgContent.DoFade(0f, UIPopupSimpleScaling.ContentFadeDuration).SetEase(Ease.Linear));
        if (content is not null) s.Insert(0f, content.DoAnchorPos(hidenAnchoredPosition, duration).SetEase(hidePopupEase));
        if (cgBackground is not null) s.Insert(0f, cgBackground.DoFade(initialBackgroundAlpha, duration));
        if (endHidingCallback is not null) s.OnComplete(endHidingCallback);
        s.Play();
    }
}
