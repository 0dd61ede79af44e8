// Slider: a 0..1 value set by pressing or dragging along its rectangle (left to right); onValueChanged reports
// every change. The optional fill rect is stretched to the value and the handle placed at it.
// Contract: values are clamped to 0..1 and non-finite values refused.
using System.Numerics;

namespace Engine.UI;

public sealed class Slider : Behaviour, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    float valueField;
    public bool interactable = true;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UIEvent<float> onValueChanged = new();

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public void OnPointerDown(PointerEventData eventData) => FollowPointer(eventData);

    // The handle follows the finger from the first pixel, not after the drag threshold.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    protected internal override void OnEnable() => ShowValue();

    protected internal override void OnAttached() => onValueChanged.RemoveAllListeners();

    void FollowPointer(PointerEventData eventData)
    {
        if (!interactable || eventData.button != PointerButton.Left) return;
        var area = UI.EnsureRectTransform(gameObject);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, out var local)) return;
        var r = area.rect;
        if (!(r.width > 0f)) return;
        value = (local.X - r.xMin) / r.width;
    }

    void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) { Log.Error($"Slider '{name}': value {v} refused."); return; }
        v = Math.Clamp(v, 0f, 1f);
        if (valueField == v) return;
        valueField = v;
        ShowValue();
        if (notify) onValueChanged.Invoke(v);
    }

    void ShowValue()
    {
        if (fillRect is not null && fillRect.IsAlive())
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(valueField, fillRect.anchorMax.Y);
        }
        if (handleRect is not null && handleRect.IsAlive())
        {
            handleRect.anchorMin = new Vector2(valueField, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(valueField, handleRect.anchorMax.Y);
        }
    }
}
