// Panel transition: the panel fades in while its content grows (and shrinks while fading out).
// Its four states set only the scale; the fade always runs from the current opacity.
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

/// <summary>
/// Runs two tweens side by side, both lasting duration: the opacity of a CanvasGroup on the view
/// and the scale of the panel's Content. Show and Hide pass builders for them to the inherited
/// PlayShowing and PlayHiding. For a view that is not a UIPanelView, Content is unavailable and
/// only the fade is inserted.
/// </summary>
public class UIPanelSimpleScaling : UIViewTransition
{
    protected CanvasGroup? cgContent;
    protected UIPanelView? panelView;
    public Vector3 shownScale = Vector3.One;
    public Ease showEase = Ease.OutBack;
    public Vector3 hiddenScale = new(0.3f);
    public Ease hideEase = Ease.OutBack;

    public override void Initialize(UIBaseView view, Action? endShowingCallback, Action? endHidingCallback)
    {
        cgContent = FindOrAddGroup(view.transform);
        // Keeps the view, not its Content: UIPanelView assigns Content only after its base
        // initialisation has run this method, so reading it here would give null.
        panelView = view as UIPanelView;
        if (panelView is null) Engine.Log.Error($"UIPanelSimpleScaling on '{name}' needs a UIPanelView; it will only fade.");
        base.Initialize(view, endShowingCallback, endHidingCallback);
    }

    protected override void InitialShowState() => SetScale(hiddenScale);
    protected override void EndShowState() => SetScale(shownScale);
    protected override void InitialHideState() => SetScale(shownScale);
    protected override void EndHideState() => SetScale(hiddenScale);

    void SetScale(Vector3 scale)
    {
        if (panelView?.Content is { } c) c.localScale = scale;
    }

    public override void Show() => PlayShowing(s =>
    {
        if (cgContent is not null) s.Insert(0f, cgContent.DoFade(1f, duration).SetEase(Ease.Linear));
        if (panelView?.Content is { } c) s.Insert(0f, c.DoScale(shownScale, duration).SetEase(showEase));
    });

    public override void Hide() => PlayHiding(s =>
    {
        if (cgContent is not null) s.Insert(0f, cgContent.DoFade(0f, duration).SetEase(Ease.Linear));
        // With the default OutBack ease the scale dips a little below 0.3 before settling there,
        // while the linear fade reaches 0 at the same end time.
        if (panelView?.Content is { } c) s.Insert(0f, c.DoScale(hiddenScale, duration).SetEase(hideEase));
    });
}
