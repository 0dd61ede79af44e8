/*
 * Pins down how TreeNode registers, orders and searches nodes. A tree grows only through AddChild
 * here, and the order of those calls matters: enumeration goes depth first, while FindTreeNode
 * visits nodes in the order they were added. Sample is built so that the two orders differ, which
 * lets a test tell them apart.
 */
using Vornkit.Tree;

namespace Vornkit.Tests.Tree;

public class TreeNodeTests
{
    // r with children a and b; a1 is added under a after b was added.
    static (TreeNode<string> r, TreeNode<string> a, TreeNode<string> b, TreeNode<string> a1) Sample()
    {
        // Adding b before a1 is what separates the orders: r,a,a1,b when enumerated, r,a,b,a1 when
        // searched.
        var r = new TreeNode<string>("r");
        var a = r.AddChild("a");
        var b = r.AddChild("b");
        var a1 = a.AddChild("a1");
        return (r, a, b, a1);
    }

    static string Names(IEnumerable<TreeNode<string>> nodes) => string.Join(",", nodes.Select(n => n.Data));

    [Fact]
    public void A_new_node_is_a_root_leaf_of_its_own()
    {
        var node = new TreeNode<int>(5);
        Assert.True(node.IsRoot);
        Assert.True(node.IsLeaf);
        Assert.Equal(0, node.Level);
        Assert.Equal(1, node.Count);
        Assert.Same(node, Assert.Single(node)); // (nodes are sequences themselves: compare by identity)
    }

    [Fact]
    public void Enumeration_is_pre_order_while_the_index_keeps_the_order_of_adding()
    {
        var (r, a, b, a1) = Sample();

        Assert.Equal("r,a,a1,b", Names(r));
        Assert.Equal("a,a1", Names(a));

        var visited = new List<string>();
        // The predicate refuses each node, so the search cannot stop early and the list records
        // its whole path.
        r.FindTreeNode(n => { visited.Add(n.Data); return false; });
        Assert.Equal(["r", "a", "b", "a1"], visited);

        Assert.Equal(4, r.Count);
        Assert.Equal(2, a.Count);
        Assert.Equal(1, b.Count);
        Assert.Equal(2, a1.Level);
        Assert.Same(a, a1.Parent);
        Assert.False(a.IsLeaf);
    }

    [Fact]
    public void FindTreeNode_searches_only_its_subtree_and_returns_the_first_match()
    {
        var (r, a, b, a1) = Sample();

        Assert.Same(a, a.FindTreeNode(_ => true));
        Assert.Same(a1, a.FindTreeNode(n => n.Data.EndsWith('1')));
        // Both names exist in the tree but lie outside the subtree of a, so the answer is null.
        Assert.Null(a.FindTreeNode(n => n.Data is "r" or "b"));
        Assert.Same(b, r.FindTreeNode(n => n.IsLeaf)); // b was added before a1
    }

    [Fact]
    public void ContainsInTree_searches_the_whole_tree_from_any_node()
    {
        var (_, _, b, a1) = Sample();

        Assert.True(a1.ContainsInTree("b"));
        Assert.True(b.ContainsInTree("a1"));
        Assert.True(a1.ContainsInTree("r"));
        Assert.False(a1.ContainsInTree("c"));
    }

    [Fact]
    public void Deep_additions_register_with_every_ancestor()
    {
        var root = new TreeNode<int>(0);
        var node = root;
        // node moves down with each addition, giving a chain 0 to 5; the root must count nodes it
        // did not add itself.
        for (var i = 1; i <= 5; i++) node = node.AddChild(i);

        Assert.Equal(6, root.Count);
        Assert.Equal(5, node.Level);
        Assert.Same(node, root.FindTreeNode(n => n.Data == 5));
        Assert.Equal([0, 1, 2, 3, 4, 5], root.Select(n => n.Data));
    }

    [Fact]
    public void Values_compare_with_their_own_equality_and_null_is_a_value()
    {
        var root = new TreeNode<string?>(null);
        var child = root.AddChild("x");

        Assert.Equal("[data null]", root.ToString());
        Assert.Equal("x", child.ToString());
        // The null sits in the root, so the search has to climb from the child and match null
        // without failing.
        Assert.True(child.ContainsInTree(null));
        Assert.Equal("[data null]", new TreeNode<int?>(null).ToString());
    }

    [Fact]
    public void Changing_the_tree_during_a_walk_is_refused()
    {
        var (r, _, _, _) = Sample();
        Assert.Throws<InvalidOperationException>(() =>
        {
            // The root has no parent and adds nothing; a is the first node to add a sibling, and
            // the walk must throw after that.
            foreach (var node in r) node.Parent?.AddChild("late");
        });
    }
}
