namespace Engine.UI;

/// <summary>Calls one handler method (OnPointerDown, OnDrag, ...) on one handler.</summary>
public delegate void EventFunction<in T>(T handler, PointerEventData eventData) where T : IEventSystemHandler;
