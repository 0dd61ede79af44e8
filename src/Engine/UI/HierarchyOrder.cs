// Hierarchy order: the order in which objects are drawn (parents before children, earlier siblings first).
namespace Engine.UI;

internal static class HierarchyOrder
{
    public static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    /// <summary>Negative when a is drawn before b, positive when after.</summary>
    public static int Compare(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Transform x = a, y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (x == y) return Depth(a) > Depth(b) ? 1 : -1; // one is the other's ancestor: the descendant comes later
        while (x.parent != y.parent) { x = x.parent!; y = y.parent!; }
        var order = x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
        return order != 0 ? order : x.InstanceId.CompareTo(y.InstanceId);
    }
}
