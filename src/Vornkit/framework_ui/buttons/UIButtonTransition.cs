// UIButtonTransition: press feedback for the UIButton on the same object. It hears pointer down and up
// itself, so it also plays when the button is disabled. The base does nothing on the pointer.
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.FrameworkUI;

public class UIButtonTransition : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    protected UIButton? button;

    /// <summary>Kept for a running press tween; the feedback never reads it (later tweens simply win).</summary>
    [NonSerialized] protected Tween animInstance;

    public virtual void Initialize(UIButton button) => this.button = button;

    public virtual void OnPointerDown(PointerEventData eventData) { }

    public virtual void OnPointerUp(PointerEventData eventData) { }
}
