// Popup transition: the content box scales up from small as it fades in, and shrinks again as it hides.
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using Quillmere.FrameworkUI;

namespace Vornkit.FrameworkUI;

public class UIPopupSimpleScaling : UIPopupTransition
{
    public Vector3 shownScale = Vector3.One;
    public Vector3 hiddenScale = new(0.3f);

    protected override void PlaceContent(RectTransform box, bool shown) => box.localScale = shown ? shownScale : hiddenScale;

    protected override Tween TweenContent(RectTransform box, bool shown) => box.DoScale(shown ? shownScale : hiddenScale, duration);
}
