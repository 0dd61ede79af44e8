// Panel transition: the panel's content slides in from above and back out.
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIPanelSimpleMoving : UIViewTransition
{
    public Vector2 shownAnchoredPosition = Vector2.Zero;
    public Ease showPanelEase = Ease.InSine;
    public Vector2 hidenAnchoredPosition = new(0f, 2048f);
    public Ease hidePanelEase = Ease.OutSine;

    // The panel sets its content after the transition is initialised, so it is read when needed.
    RectTransform? Content => (view as UIPanelView)?.Content;

    protected override void InitialShowState() => SetPosition(hidenAnchoredPosition);
    protected override void EndShowState() => SetPosition(shownAnchoredPosition);
    protected override void InitialHideState() => SetPosition(shownAnchoredPosition);
    protected override void EndHideState() => SetPosition(hidenAnchoredPosition);

    void SetPosition(Vector2 position)
    {
        if (Content is { } c) c.anchoredPosition = position;
    }

    public override void Show() => PlayShowing(s =>
    {
        if (Content is { } c) s.Insert(0f, c.DoAnchorPos(shownAnchoredPosition, duration).SetEase(showPanelEase));
    });

    public override void Hide() => PlayHiding(s =>
    {
        if (Content is { } c) s.Insert(0f, c.DoAnchorPos(hidenAnchoredPosition, duration).SetEase(hidePanelEase));
    });
}
