// Toggle: an on/off switch flipped by a click; onValueChanged reports every change of isOn.
// The optional graphic (a check mark) is enabled while the toggle is on.
namespace Engine.UI;

public sealed class Toggle : Behaviour, IPointerClickHandler
{
    bool isOnValue;
    public bool interactable = true;
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || eventData.button != PointerButton.Left) return;
        isOn = !isOnValue;
    }

    protected internal override void OnEnable() => ShowState();

    protected internal override void OnAttached() => onValueChanged.RemoveAllListeners();

    void Set(bool value, bool notify)
    {
        if (isOnValue == value) return;
        isOnValue = value;
        ShowState();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowState()
    {
        if (graphic is not null && graphic.IsAlive()) graphic.enabled = isOnValue;
    }
}
