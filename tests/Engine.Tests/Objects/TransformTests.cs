/*
 * Tests the Transform hierarchy: how world poses are composed from local ones, what reparenting
 * and replacing a transform do to them, and which changes raise version or reach
 * OnTransformChanged. Many tests build a parent and child, change one and read the other, so a
 * cached world pose that was not refreshed shows up as a wrong value. The Near helpers allow for
 * rounding, while Assert.Equal on a pose demands an exact result.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;

namespace Engine.Tests.Objects;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_scale_rotation_and_translation_down_the_hierarchy()
    {
        new World().MakeCurrent();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = QuaternionMath.Euler(0, 90, 0); // +Z turns to +X
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);

        // The child's local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by
        // (10, 0, 0), which gives (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        // The inverse undoes the steps in reverse order: (11, 0, 0) less the position is (1, 0,
        // 0), turned back is (0, 0, 1), and divided by the scale of 2 is (0, 0, 0.5).
        Near(new Vector3(0, 0, 0.5f), parent.InverseTransformPoint(new Vector3(11, 0, 0)));

        parent.position = new Vector3(0, 5, 0); // moving the parent moves the cached child pose
        Near(new Vector3(2, 5, 0), child.position);
    }

    [Fact]
    public void The_local_matrix_is_the_product_of_scale_rotation_and_translation_to_the_bit()
    {
        new World().MakeCurrent();
        var random = new System.Random(5);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var t = new GameObject("t").transform;
        for (var k = 0; k < 2000; k++)
        {
            // Every fifth pass uses unit scale, so that case is compared too; the others may
            // mirror in X and Z.
            var scale = k % 5 == 0 ? Vector3.One : new Vector3(R(-3, 3), R(0.01f, 3), R(-3, 3));
            var rotation = Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
            var position = new Vector3(R(-1000, 1000), R(-10, 10), R(-1000, 1000));
            t.localScale = scale;
            t.localRotation = rotation;
            t.localPosition = position;
            // System.Numerics transforms row vectors, so the leftmost factor applies first: scale,
            // rotation, translation. The rotation is read back from the transform, so the product
            // uses the value it holds even if the setter changed the input's bits.
            var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(position);
            Assert.Equal(expected, t.localToWorldMatrix);
        }
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        new World().MakeCurrent();
        var a = new GameObject("a").transform;
        a.position = new Vector3(5, 0, 0);
        var b = new GameObject("b").transform;
        b.position = new Vector3(1, 2, 3);

        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), b.position);
        // Keeping the world pose means the local position absorbs the parent's offset: (1, 2, 3) -
        // (5, 0, 0) = (-4, 2, 3).
        Near(new Vector3(-4, 2, 3), b.localPosition);

        // Here the local pose is kept instead, so with no parent the local (-4, 2, 3) becomes the
        // world position.
        b.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-4, 2, 3), b.position);
    }

    [Fact]
    public void The_version_grows_only_on_change_and_reaches_descendants()
    {
        new World().MakeCurrent();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c", parent).transform;
        // The pose is read once before the version is sampled and once after, which shows that
        // reading alone does not raise the version.
        _ = child.position;
        var before = child.version;
        _ = child.position;
        Assert.Equal(before, child.version);
        parent.localPosition = Vector3.One;
        var afterFirst = child.version;
        Assert.True(afterFirst > before);
        parent.localPosition = Vector3.UnitX; // a second move before anyone read the pose still counts
        Assert.True(child.version > afterFirst);
    }

    [Fact]
    public void A_parent_cannot_become_its_own_descendant_and_non_finite_poses_are_refused()
    {
        new World().MakeCurrent();
        using var log = new LogCapture();
        var a = new GameObject("loop-a").transform;
        var b = new GameObject("loop-b", a).transform;
        // This would close a loop, since b is already a child of a. The request is logged and
        // leaves a without a parent.
        a.SetParent(b);
        Assert.Null(a.parent);
        // The refused write leaves b where it was, at the zero position it has had since creation.
        b.position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(Vector3.Zero, b.localPosition);
        Assert.True(log.Contains(LogLevel.Error, "loop-a"));
        Assert.True(log.Contains(LogLevel.Error, "non-finite position for 'loop-b'"));
    }

    [Fact]
    public void Deactivating_by_reparenting_under_an_inactive_object_disables_behaviours()
    {
        new World().MakeCurrent();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var go = new GameObject("moving");
        // The behaviour is added while its object is active, so only the move under the hidden
        // object can switch it off.
        var b = go.AddComponent<Flag>();
        go.transform.SetParent(hidden.transform);
        Assert.False(go.activeInHierarchy);
        Assert.False(b.isActiveAndEnabled);
    }

    // Every way a transform gets or loses a parent: the world pose must then come from the parent (or not).
    [Theory]
    [InlineData("made under a parent")]
    [InlineData("parented")]
    [InlineData("unparented")]
    [InlineData("parent's transform replaced")]
    [InlineData("own transform replaced")]
    public void Each_way_of_parenting_leaves_the_world_pose_composed_from_the_parent(string way)
    {
        new World().MakeCurrent();
        var parentObject = new GameObject("p");
        parentObject.transform.SetPositionAndRotation(new Vector3(10, 0, 0), Engine.Mathematics.QuaternionMath.Euler(0, 90, 0));
        parentObject.transform.localScale = new Vector3(2, 2, 2);
        GameObject child;
        var underParent = true;
        switch (way)
        {
            case "made under a parent":
                child = new GameObject("c", parentObject.transform);
                break;
            case "parented":
                child = new GameObject("c");
                child.transform.SetParent(parentObject.transform, worldPositionStays: false);
                break;
            case "unparented":
                child = new GameObject("c", parentObject.transform);
                child.transform.SetParent(null, worldPositionStays: false);
                underParent = false;
                break;
            case "parent's transform replaced":
                child = new GameObject("c", parentObject.transform);
                // Adding a RectTransform replaces the parent's transform, so the child must end up
                // linked to the new one.
                parentObject.AddComponent<Engine.UI.RectTransform>();
                break;
            default:
                child = new GameObject("c", parentObject.transform);
                child.AddComponent<Engine.UI.RectTransform>();
                break;
        }
        // Both transforms are fetched after the switch, because a replaced one would no longer be
        // the object's transform.
        var t = child.transform;
        t.localPosition = new Vector3(1, 2, 3);
        t.localRotation = Engine.Mathematics.QuaternionMath.Euler(0, 0, 30);
        t.localScale = new Vector3(1, 3, 1);
        var parent = parentObject.transform;
        if (underParent)
        {
            Assert.Same(parent, t.parent);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), t.position);
            Near(parent.rotation * t.localRotation, t.rotation);
            // The parent's uniform scale of 2 times (1, 3, 1) gives (2, 6, 2). In the case where
            // the parent's transform was replaced, this also requires the scale to carry over to
            // the new one.
            Near(new Vector3(2, 6, 2), t.lossyScale);
        }
        else
        {
            Assert.Null(t.parent);
            Assert.Equal(new Vector3(1, 2, 3), t.position);
            Assert.Equal(t.localRotation, t.rotation);
            Assert.Equal(new Vector3(1, 3, 1), t.lossyScale);
        }
    }

    [Fact]
    public void A_transform_subclass_hears_every_change_to_its_own_pose_and_its_ancestors()
    {
        new World().MakeCurrent();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.transform);
        var hook = child.AddComponent<CountingTransform>();
        Assert.Same(hook, child.transform);
        // Sampled after the component is in place, so changes reported while it was being attached
        // do not count.
        var before = hook.changes;
        hook.position = Vector3.One;
        parent.transform.rotation = Engine.Mathematics.QuaternionMath.Euler(0, 45, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        // One change to its own position and two to the parent make three. No pose is read in
        // between, so each change must be reported even when the previous one was not yet looked
        // at.
        Assert.Equal(before + 3, hook.changes);
    }

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the absolute value of the dot
    /// product is compared with 1.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Added as a component, it takes the place of the object's plain transform, which the test
    /// confirms before counting.
    /// </summary>
    sealed class CountingTransform : Transform
    {
        public int changes;
        protected override void OnTransformChanged() => changes++;
    }

    sealed class Flag : Behaviour { }
}
