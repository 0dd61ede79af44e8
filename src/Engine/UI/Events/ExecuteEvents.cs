// ExecuteEvents: delivery of pointer events to components.
// Contract: Execute sends an event to EVERY active, enabled component of one object that handles it, in
// component order; ExecuteHierarchy walks up from an object to the nearest one that has such a component and
// delivers there (bubbling). A handler that throws is logged and counted, the others still get the event.
// Handlers are gathered before any is called, so a handler that adds or removes components is safe.
// SDK code uses these to forward events (for example a nested scroll view handing a drag to its parents).
namespace Engine.UI;

public static class ExecuteEvents
{
    public static EventFunction<IPointerDownHandler> pointerDownHandler { get; } = static (h, e) => h.OnPointerDown(e);
    public static EventFunction<IPointerUpHandler> pointerUpHandler { get; } = static (h, e) => h.OnPointerUp(e);
    public static EventFunction<IPointerClickHandler> pointerClickHandler { get; } = static (h, e) => h.OnPointerClick(e);
    public static EventFunction<IPointerEnterHandler> pointerEnterHandler { get; } = static (h, e) => h.OnPointerEnter(e);
    public static EventFunction<IPointerExitHandler> pointerExitHandler { get; } = static (h, e) => h.OnPointerExit(e);
    public static EventFunction<IInitializePotentialDragHandler> initializePotentialDrag { get; } = static (h, e) => h.OnInitializePotentialDrag(e);
    public static EventFunction<IBeginDragHandler> beginDragHandler { get; } = static (h, e) => h.OnBeginDrag(e);
    public static EventFunction<IDragHandler> dragHandler { get; } = static (h, e) => h.OnDrag(e);
    public static EventFunction<IEndDragHandler> endDragHandler { get; } = static (h, e) => h.OnEndDrag(e);

    // Per thread (worlds run side by side in tests), a stack of lists because handlers may send events themselves.
    [ThreadStatic] static Stack<List<Component>>? listPool;

    /// <summary>Sends the event to every handling component of target; true if there was at least one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive() || eventData is null || functor is null) return false;
        var pool = listPool ??= new Stack<List<Component>>();
        var handlers = pool.Count > 0 ? pool.Pop() : new List<Component>(4);
        try
        {
            Gather<T>(target, handlers);
            for (var i = 0; i < handlers.Count; i++)
            {
                var c = handlers[i];
                if (!IsLive(c)) continue; // an earlier handler disabled or destroyed it
                eventData.ResetUsed();
                try { functor((T)(object)c, eventData); }
                catch (Exception e) { World.ReportException(e, c, $"{typeof(T).Name} event"); }
            }
            return handlers.Count > 0;
        }
        finally
        {
            handlers.Clear();
            pool.Push(handlers);
        }
    }

    /// <summary>Delivers to the nearest object at or above root that handles the event; returns it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, eventData, functor);
        return handler;
    }

    /// <summary>The nearest object at or above root with an active component that handles T, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (root is null || !root.IsAlive()) return null;
        for (var t = root.transform; t is not null; t = t.parent)
            if (CanHandleEvent<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    /// <summary>Whether the object has an active, enabled component that handles T.</summary>
    public static bool CanHandleEvent<T>(GameObject go) where T : class, IEventSystemHandler
    {
        if (!go.activeInHierarchy) return false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    /// <summary>Appends the object's active handlers of T to results, in component order.</summary>
    public static void GetEventHandlers<T>(GameObject go, List<T> results) where T : class, IEventSystemHandler
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T t && IsLive(comps[i])) results.Add(t);
    }

    static void Gather<T>(GameObject go, List<Component> handlers) where T : class, IEventSystemHandler
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) handlers.Add(comps[i]);
    }

    static bool IsLive(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
