// ScrollRectExt: a scroll view that nests inside another one scrolling the other way (a sideways list on a
// vertical page, or the reverse).
// Contract: a gesture that begins mainly along an axis this view cannot scroll belongs to its ancestors: its
// begin, drag and end events go to every drag handler on every ancestor, nearest first, and this view stays
// still. Any other gesture is this view's own, and its ancestors hear nothing of it but the potential drag,
// which always reaches them (so an outer view stops its coasting when a finger lands on the inner list).
// Key decision: the choice is made once, on the gesture's first movement, and holds until it ends; a perfectly
// diagonal start stays with this view.
using Engine;
using Engine.UI;

public class ScrollRectExt : ScrollRect
{
    [NonSerialized] bool routeToParent;

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        DoForParents(eventData, ExecuteEvents.initializePotentialDrag);
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        var delta = eventData.delta;
        var across = MathF.Abs(delta.X);
        var along = MathF.Abs(delta.Y);
        routeToParent = (!horizontal && across > along) || (!vertical && across < along);
        if (routeToParent) DoForParents(eventData, ExecuteEvents.beginDragHandler);
        else base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (routeToParent) DoForParents(eventData, ExecuteEvents.dragHandler);
        else base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (routeToParent) DoForParents(eventData, ExecuteEvents.endDragHandler);
        else base.OnEndDrag(eventData);
        routeToParent = false;
    }

    // Every ancestor's handlers get the event, not only the nearest one's: a page inside a page both scroll.
    void DoForParents<T>(PointerEventData eventData, EventFunction<T> action) where T : class, IEventSystemHandler
    {
        for (var node = transform.parent; node is not null; node = node.parent)
            ExecuteEvents.Execute(node.gameObject, eventData, action);
    }
}
