/*
 * Checks the perk that blows kisses at enemies by itself: its cooldown, its reach, and the face
 * that goes with a kiss. Kisser builds a player with a KissPerkAction child and a gun below that,
 * then initializes it with a Kiss upgrade of the wanted value. Raising that upgrade changes the
 * cooldown, while stepping the arena lets waits run out and kisses fly. Results are read from
 * kissesFired, shotCooldown and the face's blend shapes.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Core;
using Quillmere.Content;
using Quillmere.Core;

namespace Game.Tests.Combat;

[Collection(EnemyDeaths.Name)]
public class KissPerkTests
{
    static (KissPerkAction kiss, Upgrade upgrade) Kisser(CombatArena arena, int kissValue, SkinnedMeshRenderer? face = null)
    {
        var root = new GameObject("Player") { tag = Tag.Player };
        var kiss = new GameObject("Kiss", root.transform).AddComponent<KissPerkAction>();
        kiss.skinnedMeshRenderer = face;
        kiss.raycastTags = TagMask.Enemy;
        kiss.raycastLayers = arena.Damageables;
        kiss.hittableTags = TagMask.Enemy;
        kiss.hittableLayers = arena.Damageables;
        var holder = new GameObject("Kiss Gun", kiss.transform);
        // Switched off before the weapon is added, and Kisser never switches it on: using the gun
        // from there is up to KissPerkAction.
        holder.SetActive(false);
        holder.AddComponent<BulletWeapon>().bulletPrefab = CombatTemplates.Kiss();
        var upgrade = CombatArena.MakeUpgrade(UpgradeType.Kiss, kissValue);
        // Comes last, once tags, layers and gun are in place. It also sets the cooldown, which a
        // test reads without running a frame.
        kiss.Initialize(root, upgrade);
        return (kiss, upgrade);
    }

    /// <summary>
    /// The values lie on a straight line through 1 s at value 1 and 0.2 s at value 10, a drop of
    /// 0.8 / 9 per unit. Value 5 gives 1 - 4 * 0.0889 = 0.6444. The line isn't cut off at zero, so
    /// 13 gives a negative cooldown.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0888889f)]
    [InlineData(1, 1f)]
    [InlineData(2, 0.9111111f)]
    [InlineData(5, 0.6444445f)]
    [InlineData(10, 0.2f)]
    [InlineData(11, 0.1111111f)]
    [InlineData(12, 0.0222222f)]
    [InlineData(13, -0.0666667f)]
    public void The_cooldown_follows_the_Kiss_value(int value, float cooldown)
    {
        var arena = new CombatArena();
        var (kiss, _) = Kisser(arena, value);
        Assert.Equal(cooldown, kiss.shotCooldown, 5);
    }

    [Theory]
    [InlineData(1, 3)] // one a second
    [InlineData(10, 15)] // one every 0.2 s
    [InlineData(13, 180)] // every frame
    public void Kisses_are_blown_at_the_cooldown_while_an_enemy_is_in_the_sphere(int value, int expectedIn3s)
    {
        var arena = new CombatArena();
        var (kiss, _) = Kisser(arena, value);
        arena.Target(Tag.Enemy, new Vector3(0f, 0f, -3f), maxHealth: 10000f);
        arena.Step(180);
        // One kiss fewer is accepted, since the last wait may end just after frame 180.
        Assert.InRange(kiss.kissesFired, expectedIn3s - 1, expectedIn3s);
    }

    [Fact]
    public void At_value_0_nothing_is_fired_and_an_increase_of_another_kind_changes_nothing()
    {
        var arena = new CombatArena();
        var (kiss, _) = Kisser(arena, 0);
        arena.Target(Tag.Enemy, new Vector3(0f, 0f, -3f));
        // Three seconds would hold two cooldowns of 1.09 s, so waiting alone can't explain a count
        // of zero.
        arena.Step(180);
        Assert.Equal(0, kiss.kissesFired);
        CombatArena.MakeUpgrade(UpgradeType.Damage, 1).Increase();
        Assert.Equal(1.0888889f, kiss.shotCooldown, 5);
    }

    [Fact]
    public void A_new_cooldown_takes_effect_from_the_next_wait()
    {
        var arena = new CombatArena();
        var (kiss, upgrade) = Kisser(arena, 1); // waits 1 s
        arena.Target(Tag.Enemy, new Vector3(0f, 0f, -3f), maxHealth: 10000f);
        // Half a second, so the increases arrive in the middle of the first wait.
        arena.Step(30);
        for (var i = 0; i < 9; i++) upgrade.Increase(); // value 10: 0.2 s
        Assert.Equal(0.2f, kiss.shotCooldown, 5);
        arena.Step(29); // 0.98 s: the first wait still runs its full second
        Assert.Equal(0, kiss.kissesFired);
        arena.Step(2);
        Assert.Equal(1, kiss.kissesFired);
        arena.Step(12); // then every 0.2 s
        Assert.Equal(2, kiss.kissesFired);
    }

    [Fact]
    public void The_sphere_lies_behind_the_component_and_reaches_7_units_ahead()
    {
        var arena = new CombatArena();
        var (kiss, _) = Kisser(arena, 1);
        // The small radius keeps the collider clear of the 7 unit edge: it spans 6.4 to 6.6 here
        // and 7.4 to 7.6 after the move.
        var ahead = arena.Target(Tag.Enemy, new Vector3(0f, 0f, 6.5f), radius: 0.1f);
        arena.Step();
        Assert.True(kiss.Scan());
        ahead.RootObject!.transform.position = new Vector3(0f, 0f, 7.5f);
        arena.Step();
        Assert.False(kiss.Scan());
    }

    [Fact]
    public void A_kiss_flies_a_heart_at_the_nearest_and_puckers_both_face_shapes()
    {
        var arena = new CombatArena();
        var face = new GameObject("Face").AddComponent<SkinnedMeshRenderer>();
        // The two shape indices read below belong to this mesh.
        face.sharedMesh = PlayerBodyVisual.BodyMesh;
        var (kiss, _) = Kisser(arena, 1, face);
        var near = arena.Target(Tag.Enemy, new Vector3(0f, 0f, -2f), maxHealth: 10f);
        arena.Target(Tag.Enemy, new Vector3(0f, 0f, -6f), maxHealth: 10f);
        arena.Step(61); // the first attempt after 1 s
        Assert.Equal(1, kiss.kissesFired);
        var heart = Object.FindObjectsByType<Bullet>().Single();
        Assert.Same(near.transform, heart.targetTransform);
        Assert.Equal(1f, heart.Damage);
        var peak = 0f;
        for (var i = 0; i < 24; i++) // 0.4 s: up to 100 and back to 0 in 0.3 s
        {
            arena.Step();
            peak = MathF.Max(peak, face.GetBlendShapeWeight(PlayerBodyShapes.KissLipsIndex));
            Assert.Equal(face.GetBlendShapeWeight(PlayerBodyShapes.KissLipsIndex), face.GetBlendShapeWeight(PlayerBodyShapes.KissCheeksIndex));
        }
        // The weight is read once a frame, so its top of 100 may fall between two readings.
        Assert.InRange(peak, 95f, 100f);
        Assert.Equal(0f, face.GetBlendShapeWeight(PlayerBodyShapes.KissLipsIndex));
    }
}
