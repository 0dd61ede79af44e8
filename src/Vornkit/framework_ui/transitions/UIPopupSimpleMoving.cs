// Popup transition like UIPopupSimpleScaling, but the content box slides to its place instead of growing.
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIPopupSimpleMoving : UIPopupTransition
{
    public Vector2 shownAnchoredPosition = new(0f, 1200f);
    public Vector2 hidenAnchoredPosition = Vector2.Zero;

    protected override void PlaceContent(RectTransform box, bool shown) =>
        box.anchoredPosition = shown ? shownAnchoredPosition : hidenAnchoredPosition;

    protected override Tween TweenContent(RectTransform box, bool shown) =>
        box.DoAnchorPos(shown ? shownAnchoredPosition : hidenAnchoredPosition, duration);
}
