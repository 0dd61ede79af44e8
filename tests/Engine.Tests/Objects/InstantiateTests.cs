/*
 * Tests how Object.Instantiate copies a template made with GameObject.CreateTemplate. Gun's fields
 * exercise the copying rules: references to parts of the template, to an object outside it and to
 * a plain class, an array of serialisable records, a list and a non-serialized number.
 * MakeTemplate fills them, and each test instantiates the template and compares the copy with it,
 * or reads the creation count to see when callbacks ran.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Objects;

public class InstantiateTests
{
    [Serializable]
    public sealed class Wave
    {
        public int count;
        public float rate;
        [NonSerialized] public int spawned;
    }

    /// <summary>
    /// Has no Serializable attribute, unlike Wave, so a copy is expected to share the instance and
    /// not to get its own.
    /// </summary>
    public sealed class Settings { public int value; }

    sealed class Gun : Behaviour
    {
        public Transform? muzzle;
        public Gun? partner;
        public GameObject? outside;
        public Settings? settings;
        public Wave[] waves = [];
        public List<Transform> points = new();
        /// <summary>
        /// The template is later given 99; a copy has to show the 7 that this initialiser sets when
        /// the component is constructed.
        /// </summary>
        [NonSerialized] public int shots = 7;
        public int created;
        protected override void OnCreate() => created++;
    }

    static (GameObject template, Gun gun, GameObject outside, Settings settings) MakeTemplate()
    {
        var world = new World().MakeCurrent();
        var outside = new GameObject("outside");
        var settings = new Settings { value = 3 };
        var template = GameObject.CreateTemplate("Turret");
        var muzzle = new GameObject("Muzzle", template.transform);
        muzzle.transform.localPosition = new Vector3(0, 1, 2);
        var gun = template.AddComponent<Gun>();
        var second = new GameObject("Second", template.transform).AddComponent<Gun>();
        gun.muzzle = muzzle.transform;
        gun.partner = second;
        gun.outside = outside;
        gun.settings = settings;
        // spawned is set to 2 so that a 0 in the copy shows the field was left out.
        gun.waves = [new Wave { count = 3, rate = 1.5f, spawned = 2 }];
        gun.points.Add(muzzle.transform);
        gun.shots = 99;
        _ = world;
        return (template, gun, outside, settings);
    }

    [Fact]
    public void References_inside_the_copy_point_to_copies_and_others_are_shared()
    {
        var (template, gun, outside, settings) = MakeTemplate();
        var copy = Object.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var g = copy.GetComponent<Gun>()!;

        Assert.NotSame(gun, g);
        Assert.Same(copy.transform.Find("Muzzle"), g.muzzle);
        Assert.Same(copy.transform.Find("Second")!.GetComponent<Gun>(), g.partner);
        Assert.Same(outside, g.outside);
        Assert.Same(settings, g.settings);
        Assert.Same(g.muzzle, g.points[0]);
        Assert.NotSame(gun.points, g.points);
        // The copy's root is at (10, 0, 0) unrotated and the muzzle at local (0, 1, 2), which
        // gives (10, 1, 2).
        Assert.Equal(new Vector3(10, 1, 2), g.muzzle!.position);
    }

    [Fact]
    public void Serialisable_records_are_copied_by_value_and_non_serialized_fields_keep_construction_values()
    {
        var (template, gun, _, _) = MakeTemplate();
        var g = Object.Instantiate(template).GetComponent<Gun>()!;
        Assert.NotSame(gun.waves[0], g.waves[0]);
        Assert.Equal(3, g.waves[0].count);
        Assert.Equal(1.5f, g.waves[0].rate);
        Assert.Equal(0, g.waves[0].spawned);
        Assert.Equal(7, g.shots);
        // Writing to the copy and then reading the template shows that the two records are
        // separate objects.
        g.waves[0].count = 10;
        Assert.Equal(3, gun.waves[0].count);
    }

    [Fact]
    public void Templates_never_run_and_copies_run_once_when_activated()
    {
        var (template, gun, _, _) = MakeTemplate();
        Assert.Equal(0, gun.created);
        var g = Object.Instantiate(template).GetComponent<Gun>()!;
        Assert.Equal(1, g.created);
        Assert.True(g.isActiveAndEnabled);
        Assert.False(template.activeInHierarchy);
    }

    [Fact]
    public void The_injection_hook_sees_the_copy_before_any_callback()
    {
        var (template, _, _, _) = MakeTemplate();
        // Starts at -1 so that a hook which is never called fails the check for 0.
        var createdAtHook = -1;
        var copy = Object.Instantiate(template, Vector3.Zero, Quaternion.Identity, null,
            go => createdAtHook = go.GetComponent<Gun>()!.created);
        Assert.Equal(0, createdAtHook);
        Assert.Equal(1, copy.GetComponent<Gun>()!.created);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_templates_local_pose()
    {
        var (template, _, _, _) = MakeTemplate();
        template.transform.localPosition = new Vector3(1, 2, 3);
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(100, 0, 0);
        // The template's (1, 2, 3) is taken as local to the parent at (100, 0, 0), so the world
        // position becomes (101, 2, 3).
        var copy = Object.Instantiate(template, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(101, 2, 3), copy.transform.position);
    }
}
