// TreeNode: a tree of values where every node also keeps a flat index of its whole subtree, so a search
// is one loop over a list instead of a recursion.
// Contract: the index is kept only by AddChild; setting Parent or Children directly changes the links but
// no index. Nodes are never removed. Enumeration is depth-first pre-order; FindTreeNode scans the index,
// which is in the order nodes were added, not tree order.
// Key decision: parents own their children (the Children list); a child's Parent is a back link.
using System.Collections;

namespace Vornkit.Tree;

public sealed class TreeNode<T> : IEnumerable<TreeNode<T>>
{
    ICollection<TreeNode<T>> children = new LinkedList<TreeNode<T>>();
    readonly ICollection<TreeNode<T>> ElementsIndex = new LinkedList<TreeNode<T>>();

    public TreeNode(T data)
    {
        Data = data;
        ElementsIndex.Add(this);
    }

    public T Data { get; set; }

    public TreeNode<T>? Parent { get; set; }

    /// <summary>Direct children in insertion order.</summary>
    public ICollection<TreeNode<T>> Children
    {
        get => children;
        set => children = value ?? new LinkedList<TreeNode<T>>();
    }

    public bool IsRoot => Parent is null;

    public bool IsLeaf => Children.Count == 0;

    /// <summary>0 for a root; computed by walking up each time.</summary>
    public int Level
    {
        get
        {
            var level = 0;
            for (var p = Parent; p is not null; p = p.Parent) level++;
            return level;
        }
    }

    /// <summary>Nodes of this subtree, this one included.</summary>
    public int Count => ElementsIndex.Count;

    public TreeNode<T> AddChild(T child)
    {
        var node = new TreeNode<T>(child) { Parent = this };
        Children.Add(node);
        for (var n = this; n is not null; n = n.Parent) n.ElementsIndex.Add(node);
        return node;
    }

    /// <summary>The first node of this subtree, in the order nodes were added (this one first), that matches.</summary>
    public TreeNode<T>? FindTreeNode(Func<TreeNode<T>, bool> predicate)
    {
        foreach (var node in ElementsIndex)
            if (predicate(node)) return node;
        return null;
    }

    /// <summary>Whether any node of the whole tree (from the root, not only this subtree) holds item.</summary>
    public bool ContainsInTree(T item)
    {
        var root = this;
        while (root.Parent is not null) root = root.Parent;
        var comparer = EqualityComparer<T>.Default;
        foreach (var node in root)
            if (comparer.Equals(node.Data, item)) return true;
        return false;
    }

    /// <summary>Depth-first pre-order of this subtree; the tree must not change during the walk.</summary>
    public IEnumerator<TreeNode<T>> GetEnumerator()
    {
        yield return this;
        foreach (var child in Children)
            foreach (var node in child)
                yield return node;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Data is null ? "[data null]" : Data.ToString() ?? "";
}
