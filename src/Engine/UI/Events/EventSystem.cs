// EventSystem: turns the world's pointers into UI events, once per frame at the input stage (before updates).
// Contract: each pointer is raycast against every active root canvas, topmost first (higher sortingOrder, then
// later in the hierarchy), and inside a canvas against graphics in reverse drawing order (later siblings and
// children first). Hits need an enabled raycast-target graphic under canvas groups that are interactable and
// block raycasts, inside every mask above it. Events bubble to the nearest handling object (ExecuteEvents):
// press -> pointer down (the press object is the nearest down handler, else the nearest click handler) and a
// potential drag to the nearest drag handler; moving more than pixelDragThreshold from the press begins the
// drag (a drag that begins on another object than the press cancels the click and sends pointer up to the
// press); release -> pointer up to the press object, click only when the release is over the same object, end
// drag. Positions are screen pixels.
// Key decision: a world system rather than a scene object, so every world with a canvas has exactly one and
// no content can forget it; with no pointer it does nothing at all.
using System.Numerics;
using Engine.InputSystem;

namespace Engine.UI;

public sealed class EventSystem : WorldSystem
{
    readonly List<PointerState> pointers = new();
    readonly Stack<PointerState> spare = new();
    int dragThreshold = 10;

    /// <summary>The current world's event system (the no-world error without one).</summary>
    public static EventSystem? current => World.RequireCurrent("EventSystem").GetSystem<EventSystem>();

    /// <summary>How far (pixels) a pointer must travel from its press before a drag begins; more than this.</summary>
    public int pixelDragThreshold
    {
        get => dragThreshold;
        set
        {
            if (value < 0) { Log.Error($"EventSystem: drag threshold {value} refused."); return; }
            dragThreshold = value;
        }
    }

    /// <summary>Whether pointer events are processed at all.</summary>
    public bool enabled = true;

    protected internal override void OnInput()
    {
        if (enabled) Process(World.Input.Touches);
    }

    /// <summary>Whether the pointer is over any raycast target of a canvas right now.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Data.pointerId == pointerId) return pointers[i].Data.pointerCurrentRaycast.isValid;
        return false;
    }

    /// <summary>The pointer's event data while it is down, or null.</summary>
    public PointerEventData? GetPointerEventData(int pointerId)
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Data.pointerId == pointerId) return pointers[i].Data;
        return null;
    }

    // ---- raycasting ----

    /// <summary>The topmost raycast target under a screen point.</summary>
    public bool Raycast(Vector2 screenPosition, out RaycastResult result)
    {
        World.GetSystem<UISystem>().UpdateLayout();
        return RaycastLaidOut(screenPosition, out result);
    }

    bool RaycastLaidOut(Vector2 screenPosition, out RaycastResult result)
    {
        result = default;
        var ui = World.GetSystem<UISystem>();
        var canvases = ui.RootCanvasesTopmostFirst;
        var depth = 0;
        for (var i = 0; i < canvases.Count; i++)
            if (Visit(canvases[i].transform, canvases[i], screenPosition, canvases[i].ScreenToCanvasPoint(screenPosition),
                    CanvasGroupState.Open, ref depth, null, ref result))
                return true;
        return false;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        var ui = World.GetSystem<UISystem>();
        ui.UpdateLayout();
        var canvases = ui.RootCanvasesTopmostFirst;
        var depth = 0;
        RaycastResult ignored = default;
        for (var i = 0; i < canvases.Count; i++)
            Visit(canvases[i].transform, canvases[i], screenPosition, canvases[i].ScreenToCanvasPoint(screenPosition),
                CanvasGroupState.Open, ref depth, results, ref ignored);
    }

    // Reverse drawing order: children (last first) before their parent. Returns true at the first hit when
    // only the first is wanted.
    static bool Visit(Transform t, Canvas canvas, Vector2 screen, Vector2 point, CanvasGroupState above, ref int depth,
        List<RaycastResult>? all, ref RaycastResult first)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return false;
        var state = CanvasGroup.Apply(go, above);
        var rt = t as RectTransform;
        if (rt is not null && UIClipping.IsMask(go) && !Contains(rt, point, out _)) return false; // clipped away

        var children = t.children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (Visit(children[i], canvas, screen, point, state, ref depth, all, ref first) && all is null) return true;

        if (!state.receivesPointers || rt is null) return false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (!Contains(rt, point, out var local) || !g.IsRaycastLocationValid(local)) continue;
            var hit = new RaycastResult(go, g, canvas, screen, depth++);
            if (all is null) { first = hit; return true; }
            all.Add(hit);
            break; // one hit per object
        }
        return false;
    }

    static bool Contains(RectTransform rt, Vector2 point, out Vector2 local)
    {
        if (!Matrix4x4.Invert(rt.localToWorldMatrix, out var inverse)) { local = default; return false; }
        var p = Vector3.Transform(new Vector3(point, 0f), inverse);
        local = new Vector2(p.X, p.Y);
        return rt.rect.Contains(local);
    }

    // ---- pointers ----

    void Process(IReadOnlyList<Touch> touches)
    {
        if (touches.Count == 0 && pointers.Count == 0) return;
        World.GetSystem<UISystem>().UpdateLayout();

        for (var i = 0; i < pointers.Count; i++) pointers[i].Seen = false;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            var state = Find(touch.fingerId);
            if (state is null)
            {
                // First sight of a pointer is its press, whatever phase the host reported.
                state = spare.Count > 0 ? spare.Pop() : new PointerState();
                state.Begin(touch.fingerId);
                pointers.Add(state);
                state.Down = true;
                Press(state.Data, touch.position);
            }
            state.Seen = true;
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                Move(state.Data, touch.position);
                Release(state.Data);
                state.Down = false;
            }
            else if (touch.phase != TouchPhase.Began)
            {
                Move(state.Data, touch.position);
            }
        }

        // A pointer that vanished without ending (the host lost it) is released where it was last seen.
        for (var i = pointers.Count - 1; i >= 0; i--)
        {
            var p = pointers[i];
            if (p.Seen && p.Down) continue;
            if (p.Down) Release(p.Data);
            pointers.RemoveAt(i);
            p.Clear();
            spare.Push(p);
        }
    }

    PointerState? Find(int id)
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Data.pointerId == id) return pointers[i];
        return null;
    }

    void Press(PointerEventData data, Vector2 position)
    {
        data.position = position;
        data.delta = Vector2.Zero;
        data.pressPosition = position;
        data.dragging = false;
        data.useDragThreshold = true;
        data.eligibleForClick = true;
        RaycastLaidOut(position, out var hit);
        data.pointerCurrentRaycast = hit;
        data.pointerPressRaycast = hit;
        var target = hit.gameObject;
        UpdateEnterExit(data, target);

        var press = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.pointerDownHandler)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        data.clickCount = 1;
        data.clickTime = World.TimeState.unscaledTime;
        data.pointerPress = press;
        data.rawPointerPress = target;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    void Move(PointerEventData data, Vector2 position)
    {
        data.delta = position - data.position;
        data.position = position;
        RaycastLaidOut(position, out var hit);
        data.pointerCurrentRaycast = hit;
        UpdateEnterExit(data, hit.gameObject);
        ProcessDrag(data);
    }

    void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.pointerDrag.IsAlive()) return;
        var began = false;
        if (!data.dragging)
        {
            var travelled = (data.position - data.pressPosition).LengthSquared();
            if (data.useDragThreshold && travelled <= (float)dragThreshold * dragThreshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            began = true;
        }
        if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
        {
            // Dragging something else (a list under a button): the press is over, without a click.
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        if (began || data.delta != Vector2.Zero)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    void Release(PointerEventData data)
    {
        var over = data.pointerCurrentRaycast.gameObject;
        if (data.pointerPress is not null)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
            if (data.eligibleForClick && clickHandler is not null && clickHandler == data.pointerPress)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        }
        if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        UpdateEnterExit(data, null);
    }

    // Exit the objects the pointer left and enter the ones it reached, stopping at their common ancestor.
    static void UpdateEnterExit(PointerEventData data, GameObject? target)
    {
        var old = data.pointerEnter;
        if (old == target) return;
        if (old is not null && !old.IsAlive()) old = null;
        var common = CommonAncestor(old, target);
        for (var t = old?.transform; t is not null && t != common; t = t.parent)
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
        data.pointerEnter = target;
        for (var t = target?.transform; t is not null && t != common; t = t.parent)
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
    }

    static Transform? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.transform; x is not null; x = x.parent)
            if (b.transform.IsChildOf(x)) return x;
        return null;
    }

    sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Seen;
        public bool Down;

        public void Begin(int id)
        {
            Data.pointerId = id;
            Down = false;
        }

        public void Clear()
        {
            Data.pointerPress = Data.rawPointerPress = Data.pointerDrag = Data.pointerEnter = null;
            Data.pointerCurrentRaycast = Data.pointerPressRaycast = default;
            Data.dragging = false;
            Down = false;
        }
    }
}
