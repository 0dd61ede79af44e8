/*
 * Checks a copy of member values from one component to another of exactly the same class. The
 * nested behaviours supply the cases: public, private and readonly fields, properties with and
 * without a working setter, and a subclass. The copy returns its target on success and null when
 * the classes differ, and in that second case it must not have touched the target.
 */
using Engine;
using Vornkit.Extensions;

namespace Vornkit.Tests.Tools;

public class ComponentExtTests
{
    /// <summary>
    /// Holds one member for each way a copy can go: plain assignment, private state, a readonly
    /// reference, a throwing setter and no setter.
    /// </summary>
    class Settings : Behaviour
    {
        public int count;
        public string label = "";
        float hidden;
        /// <summary>
        /// Every instance creates its own list, so finding the same list on both after a copy
        /// proves that the readonly field itself was written.
        /// </summary>
        public readonly List<int> shared = [];

        public float Hidden { get => hidden; set => hidden = value; }

        // A setter that refuses: the copy skips it and goes on.
        public int Guarded { get => count + 100; set => throw new InvalidOperationException("refused"); }

        public int ReadOnly => count * 2;
    }

    sealed class Derived : Settings
    {
        public int extra;
    }

    /// <summary>
    /// Has a count like Settings but no common class below Behaviour; a copy that matched by name
    /// alone would turn the 1 in settings into 7.
    /// </summary>
    sealed class Unrelated : Behaviour
    {
        public int count;
    }

    [Fact]
    public void Copies_declared_fields_and_writable_properties_and_returns_the_target()
    {
        new World(1).MakeCurrent();
        var from = new GameObject("from").AddComponent<Settings>();
        var to = new GameObject("to").AddComponent<Settings>();
        from.count = 3;
        from.label = "big";
        from.Hidden = 2.5f;
        from.shared.Add(9);
        from.enabled = false; // inherited engine state is not the class's own

        // The setter of Guarded throws during this call, so the asserts below also show that the
        // failure neither escapes nor stops the other members.
        var result = to.GetCopyOf(from);

        Assert.Same(to, result);
        Assert.Equal(3, to.count);
        Assert.Equal("big", to.label);
        Assert.Equal(2.5f, to.Hidden);
        Assert.Same(from.shared, to.shared); // member values, not deep copies
        Assert.True(to.enabled);
    }

    [Fact]
    public void Different_exact_classes_copy_nothing_and_give_null()
    {
        new World(1).MakeCurrent();
        var settings = new GameObject("a").AddComponent<Settings>();
        settings.count = 1;
        var derived = new GameObject("b").AddComponent<Derived>();
        derived.count = 5;
        derived.extra = 6;
        var unrelated = new GameObject("c").AddComponent<Unrelated>();
        unrelated.count = 7;

        // The type argument is given so that both objects are seen as Settings at compile time;
        // the refusal must come from comparing their runtime classes.
        Assert.Null(settings.GetCopyOf<Settings>(derived)); // a subclass is not the same class
        Assert.Null(derived.GetCopyOf<Settings>(settings));
        Assert.Null(settings.GetCopyOf(unrelated));
        Assert.Equal(1, settings.count);
        Assert.Equal(5, derived.count);
    }

    [Fact]
    public void Only_members_of_the_exact_class_are_copied()
    {
        new World(1).MakeCurrent();
        var from = new GameObject("from").AddComponent<Derived>();
        var to = new GameObject("to").AddComponent<Derived>();
        from.count = 4;
        from.extra = 8;

        Assert.Same(to, to.GetCopyOf(from));
        Assert.Equal(8, to.extra);
        // To copy inherited state as well, a caller would have to do it separately: the 4 set on
        // the source stays behind.
        Assert.Equal(0, to.count); // declared by the base class
    }
}
