// Press feedback: the element shrinks by scaleOffset while pressed and springs back on release.
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

/// <summary>
/// Saves the element's scale when UIButton initialises it, then tweens to that scale plus
/// scaleOffset on pointer down and back to it on pointer up.
/// </summary>
public class UIButtonScaleTransition : UIButtonTransition
{
    public RectTransform? scaleRectTr;
    /// <summary>
    /// Added to the resting scale, so a negative value shrinks: 1 becomes 0.94 on each axis. It is
    /// an absolute amount, not a percentage of the resting scale.
    /// </summary>
    public Vector3 scaleOffset = new(-0.06f);
    public float scaleDuration = 0.1f;
    public Vector3 scaleDefault = Vector3.One;

    public override void Initialize(UIButton button)
    {
        if (scaleRectTr is not null) scaleDefault = scaleRectTr.localScale;
        else Engine.Log.Error($"UIButtonScaleTransition on '{name}' has no element (scaleRectTr) to scale.");
        base.Initialize(button);
    }

    public override void OnPointerDown(PointerEventData eventData) => scaleRectTr?.DoScale(scaleDefault + scaleOffset, scaleDuration);

    public override void OnPointerUp(PointerEventData eventData) => scaleRectTr?.DoScale(scaleDefault, scaleDuration);
}
