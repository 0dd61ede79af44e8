using System.Numerics;
using Engine.Mathematics;

namespace Engine.Internals.Tests.Navigation;

/// <summary>
/// The agents' write-back reads a transform's pose without its matrices: it must be the very pose the world
/// getters return, bit for bit, for roots and children, whether or not the matrices were brought up to date.
/// </summary>
public class TransformPoseTests
{
    static void SamePose(Transform t, bool readFirst)
    {
        // Either order: the getters rebuild the matrices, so reading them first leaves nothing dirty.
        Vector3 p;
        Quaternion r;
        if (readFirst)
        {
            p = t.position;
            r = t.rotation;
            t.GetPose(out var gp, out var gr);
            Assert.Equal(p, gp);
            Assert.Equal(r, gr);
            return;
        }
        t.GetPose(out var pose, out var turn);
        p = t.position;
        r = t.rotation;
        Assert.Equal(p, pose);
        Assert.Equal(r, turn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Matches_the_world_getters_on_random_moves(bool readFirst)
    {
        new World(3).MakeCurrent();
        var random = new System.Random(11);
        float Next() => (float)(random.NextDouble() * 20 - 10);
        var root = new GameObject("root").transform;
        var parent = new GameObject("parent").transform;
        parent.localScale = new Vector3(1.5f, 0.7f, 2f);
        var child = new GameObject("child", parent).transform;
        for (var i = 0; i < 200; i++)
        {
            // Rotations off unit length, as callers pass them, and now and then about other axes than up.
            var q = new Quaternion(i % 5 == 0 ? Next() : 0f, Next(), 0f, Next());
            var at = new Vector3(Next(), Next(), Next());
            switch (i % 4)
            {
                case 0: root.SetPositionAndRotation(at, q); break;
                case 1: root.rotation = q; root.position = at; break;
                case 2: root.localRotation = q; root.localPosition = at; break;
                default:
                    parent.SetPositionAndRotation(at, QuaternionMath.Euler(Next() * 9, Next() * 9, Next() * 9));
                    child.SetPositionAndRotation(-at, q);
                    break;
            }
            SamePose(root, readFirst);
            SamePose(child, readFirst);
        }
    }

    /// <summary>How a transform gains or loses a child; each must leave a parent's move marking exactly its children.</summary>
    public static TheoryData<string> Reparentings() => new() { "created under", "set parent", "moved to another", "set parent none", "destroyed", "parent replaced" };

    [Theory]
    [MemberData(nameof(Reparentings))]
    public void A_parents_move_reaches_exactly_its_children(string how)
    {
        var world = new World(3).MakeCurrent();
        var first = new GameObject("first");
        var second = new GameObject("second").transform;
        var child = how == "set parent" ? new GameObject("child") : new GameObject("child", first.transform);
        var other = new GameObject("other", first.transform).transform;
        switch (how)
        {
            case "set parent": child.transform.SetParent(first.transform); break;
            case "moved to another": child.transform.SetParent(second); break;
            case "set parent none": child.transform.SetParent(null); break;
            case "destroyed": Object.Destroy(child); world.Step(1f / 60f); break;
            case "parent replaced": first.AddComponent<Engine.UI.RectTransform>(); break;
        }
        var stillUnderFirst = how is "created under" or "set parent" or "parent replaced";
        int childBefore = child.transform.version, otherBefore = other.version;
        first.transform.position += Vector3.UnitX;
        Assert.Equal(stillUnderFirst, child.transform.version != childBefore);
        Assert.NotEqual(otherBefore, other.version);
        childBefore = child.transform.version;
        second.position += Vector3.UnitX;
        Assert.Equal(how == "moved to another", child.transform.version != childBefore);
    }
}
