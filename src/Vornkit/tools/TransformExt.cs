using Engine;

namespace Quillmere.Tools;

public static class TransformExt
{
    /// <summary>
    /// Appends every descendant of parent (not parent itself) in depth-first pre-order to transformList, or
    /// to a new list when none is given, and returns that list.
    /// </summary>
    public static List<Transform> GetAllChildren(this Transform parent, List<Transform>? transformList = null)
    {
        transformList ??= new List<Transform>();
        foreach (var child in parent.Children)
        {
            transformList.Add(child);
            GetAllChildren(child, transformList);
        }
        return transformList;
    }
}
