/*
 * Checks that collecting the descendants of a transform goes depth first, with each child followed
 * by its own descendants before the next sibling. The tests build small hierarchies in a new world
 * and compare the whole list, so both order and completeness count. A caller may pass in a list to
 * be filled.
 */
using Engine;
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class TransformExtTests
{
    [Fact]
    public void GetAllChildren_is_a_pre_order_of_the_descendants_without_the_parent()
    {
        new World(1).MakeCurrent();
        var root = new GameObject("root").transform;
        var a = new GameObject("A", root).transform;
        var b = new GameObject("B", root).transform;
        var a1 = new GameObject("A1", a).transform;
        var a1x = new GameObject("A1x", a1).transform;
        var b1 = new GameObject("B1", b).transform;
        b1.gameObject.SetActive(false); // inactive children count too

        Assert.Equal([a, a1, a1x, b, b1], root.GetAllChildren());
        // A transform without children gives an empty list, not null.
        Assert.Empty(a1x.GetAllChildren());
    }

    [Fact]
    public void GetAllChildren_appends_to_the_given_list_and_returns_it()
    {
        new World(1).MakeCurrent();
        var root = new GameObject("root").transform;
        var child = new GameObject("child", root).transform;
        var other = new GameObject("other").transform;
        // Holds a transform from outside the hierarchy, so clearing the list or inserting at the
        // front would show.
        var list = new List<Transform> { other };

        var result = root.GetAllChildren(list);

        Assert.Same(list, result);
        Assert.Equal([other, child], list);
    }
}
