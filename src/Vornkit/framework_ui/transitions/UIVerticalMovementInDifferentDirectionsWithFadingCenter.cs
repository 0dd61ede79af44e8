// Like UIVerticalMovementInDifferentDirections, plus a centre part that fades and scales between the two.
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

/// <summary>
/// Animates up to four optional parts: top and bottom slide, the centre fades and scales, and the
/// background fades. Show and Hide call Build with a shown flag that selects the targets and eases,
/// and the inherited PlayShowing or PlayHiding supplies the sequence. SetLook uses the same flag to
/// put the parts at those end values at once for the four state methods. A new animated property
/// therefore has to be added to both SetLook and Build, or the two will disagree.
/// </summary>
public class UIVerticalMovementInDifferentDirectionsWithFadingCenter : UIViewTransition
{
    public float movementDuration = 0.6f;
    public float fadeDuration = 0.2f;
    public Ease movementInEase = Ease.OutBack;
    public Ease movementOutEase = Ease.OutBack;
    public Ease scaleCenterInEase = Ease.OutBack;
    public Ease scaleCenterOutEase = Ease.OutBack;
    public float shownBackgroundAlpha = 1f;
    public float hidenBackgroundAlpha;
    public Vector2 topContentShownPosition = Vector2.Zero;
    public Vector2 topContentHidenPosition = new(0f, 1200f);
    public float shownCenterAlpha = 1f;
    public float hidenCenterAlpha;
    public Vector3 shownCenterScale = Vector3.One;
    public Vector3 hidenCenterScale = new(0.3f);
    public Vector2 bottomContentShownPosition = Vector2.Zero;
    public Vector2 bottomContentHidenPosition = new(0f, -1200f);
    public CanvasGroup? background;
    public RectTransform? topContent;
    /// <summary>
    /// A CanvasGroup, because its alpha is faded; the scale is applied to the transform of the same
    /// object.
    /// </summary>
    public CanvasGroup? centerContent;
    public RectTransform? bottomContent;

    protected override void InitialShowState() => SetLook(shown: false);
    protected override void EndShowState() => SetLook(shown: true);
    protected override void InitialHideState() => SetLook(shown: true);
    protected override void EndHideState() => SetLook(shown: false);

    void SetLook(bool shown)
    {
        if (topContent is not null) topContent.anchoredPosition = shown ? topContentShownPosition : topContentHidenPosition;
        if (bottomContent is not null) bottomContent.anchoredPosition = shown ? bottomContentShownPosition : bottomContentHidenPosition;
        if (centerContent is not null)
        {
            centerContent.alpha = shown ? shownCenterAlpha : hidenCenterAlpha;
            centerContent.transform.localScale = shown ? shownCenterScale : hidenCenterScale;
        }
        if (background is not null) background.alpha = shown ? shownBackgroundAlpha : hidenBackgroundAlpha;
    }

    public override void Show() => PlayShowing(s => Build(s, shown: true));

    public override void Hide() => PlayHiding(s => Build(s, shown: false));

    void Build(Sequence s, bool shown)
    {
        // Used for both slides and for the centre's fade; the centre's scale has eases of its own.
        var move = shown ? movementInEase : movementOutEase;
        if (topContent is not null)
            s.Insert(0f, topContent.DoAnchorPos(shown ? topContentShownPosition : topContentHidenPosition, movementDuration).SetEase(move));
        if (bottomContent is not null)
            s.Insert(0f, bottomContent.DoAnchorPos(shown ? bottomContentShownPosition : bottomContentHidenPosition, movementDuration).SetEase(move));
        if (centerContent is not null)
        {
            s.Insert(0f, centerContent.DoFade(shown ? shownCenterAlpha : hidenCenterAlpha, fadeDuration).SetEase(move));
            // Scaling follows movementDuration while the centre's fade follows fadeDuration. With
            // the defaults, a hide has the centre at alpha 0 by 0.2, while its scale goes on
            // towards 0.3 until 0.6, together with the slides.
            s.Insert(0f, centerContent.transform.DoScale(shown ? shownCenterScale : hidenCenterScale, movementDuration)
                .SetEase(shown ? scaleCenterInEase : scaleCenterOutEase));
        }
        // The background starts at 0 along with the rest, as there is no delay setting here.
        if (background is not null)
            s.Insert(0f, background.DoFade(shown ? shownBackgroundAlpha : hidenBackgroundAlpha, fadeDuration).SetEase(Ease.Linear));
    }
}
