// Button: raises onClick when a pointer presses and releases over it. Press feedback is the SDK's.
namespace Engine.UI;

public sealed class Button : Behaviour, IPointerClickHandler
{
    public bool interactable = true;
    public UIEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || eventData.button != PointerButton.Left) return;
        onClick.Invoke();
    }

    protected internal override void OnAttached() => onClick.RemoveAllListeners();
}
