// Transition for any view: a top part and a bottom part slide apart to hide and together to show, with an
// optional background fading after a delay. The inherited duration is not used.
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

/// <summary>
/// Moves topContent and bottomContent between their shown and hidden anchored positions and fades
/// background between two alphas. Show and Hide differ only in the targets, ease and fade delay
/// they give to Build, which fills the sequence supplied by PlayShowing or PlayHiding. The four
/// state methods apply the same end values at once through SetLook. Each of the three parts may be
/// left unset and is then skipped.
/// </summary>
public class UIVerticalMovementInDifferentDirections : UIViewTransition
{
    public float movementDuration = 0.6f;
    public float fadeDuration = 0.2f;
    public float fadeInDelay;
    public float fadeOutDelay;
    public Ease movementInEase = Ease.OutBack;
    public Ease movementOutEase = Ease.OutBack;
    public float shownBackgroundAlpha = 1f;
    public float hidenBackgroundAlpha;
    /// <summary>
    /// Shown and hidden positions replace the whole anchored position, x included, so a part's
    /// placement in the scene does not survive; set it here instead.
    /// </summary>
    public Vector2 topContentShownPosition = Vector2.Zero;
    public Vector2 topContentHidenPosition = new(0f, 1200f);
    public Vector2 bottomContentShownPosition = Vector2.Zero;
    public Vector2 bottomContentHidenPosition = new(0f, -1200f);
    public CanvasGroup? background;
    public RectTransform? topContent;
    public RectTransform? bottomContent;

    protected override void InitialShowState() => SetLook(topContentHidenPosition, bottomContentHidenPosition, hidenBackgroundAlpha);
    protected override void EndShowState() => SetLook(topContentShownPosition, bottomContentShownPosition, shownBackgroundAlpha);
    protected override void InitialHideState() => SetLook(topContentShownPosition, bottomContentShownPosition, shownBackgroundAlpha);
    protected override void EndHideState() => SetLook(topContentHidenPosition, bottomContentHidenPosition, hidenBackgroundAlpha);

    void SetLook(Vector2 top, Vector2 bottom, float backgroundAlpha)
    {
        if (topContent is not null) topContent.anchoredPosition = top;
        if (bottomContent is not null) bottomContent.anchoredPosition = bottom;
        if (background is not null) background.alpha = backgroundAlpha;
    }

    public override void Show() => PlayShowing(s => Build(s, topContentShownPosition, bottomContentShownPosition, movementInEase, fadeInDelay, shownBackgroundAlpha));

    public override void Hide() => PlayHiding(s => Build(s, topContentHidenPosition, bottomContentHidenPosition, movementOutEase, fadeOutDelay, hidenBackgroundAlpha));

    void Build(Sequence s, Vector2 top, Vector2 bottom, Ease ease, float fadeAt, float backgroundAlpha)
    {
        if (topContent is not null) s.Insert(0f, topContent.DoAnchorPos(top, movementDuration).SetEase(ease));
        if (bottomContent is not null) s.Insert(0f, bottomContent.DoAnchorPos(bottom, movementDuration).SetEase(ease));
        // The fade has its own start and length, so it can outlast the movement: a delay of 0.5
        // with the default 0.2 fade ends at 0.7, after the 0.6 slide.
        if (background is not null) s.Insert(fadeAt, background.DoFade(backgroundAlpha, fadeDuration).SetEase(Ease.Linear));
    }
}
