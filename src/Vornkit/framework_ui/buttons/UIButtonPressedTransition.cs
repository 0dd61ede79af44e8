// Press feedback: the button's face sinks by offset while pressed and returns on release.
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

/// <summary>
/// Saves where the face rests when UIButton initialises it, then tweens to that position minus
/// offset on pointer down and back to it on pointer up.
/// </summary>
public class UIButtonPressedTransition : UIButtonTransition
{
    public RectTransform? forward;
    public Vector2 offset = new(0f, 10f);
    public float duration = 0.08f;
    public Vector2 anchoredPositionDefault = Vector2.One;

    public override void Initialize(UIButton button)
    {
        // Both tweens aim at targets built from this saved position, so repeated presses do not
        // add up: from y 0 the default offset gives -10 each time.
        if (forward is not null) anchoredPositionDefault = forward.anchoredPosition;
        else Engine.Log.Error($"UIButtonPressedTransition on '{name}' has no face (forward) to move.");
        base.Initialize(button);
    }

    public override void OnPointerDown(PointerEventData eventData) => forward?.DoAnchorPos(anchoredPositionDefault - offset, duration);

    public override void OnPointerUp(PointerEventData eventData) => forward?.DoAnchorPos(anchoredPositionDefault, duration);
}
