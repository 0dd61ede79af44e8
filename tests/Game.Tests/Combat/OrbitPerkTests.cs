/*
 * Checks the weapons that circle the player: how many the perk makes, where they start, how they
 * move and whom they hurt. Orbiter gives a perk whose Orbit upgrade starts at 0, and each Increase
 * makes it fill up its spawned list. Tests of the movement itself skip the perk: they instantiate
 * an OrbitWeapon and call Initialize with a player and a start angle. Angles are in degrees, and a
 * step turns a weapon by degreesPerSecond times the frame time.
 */
using System.Numerics;
using Engine;
using Engine.InputSystem;
using Game.Tests.Core;
using Quillmere.Content;
using Quillmere.Core;

namespace Game.Tests.Combat;

[Collection(EnemyDeaths.Name)]
public class OrbitPerkTests
{
    static (OrbitPerkAction perk, Upgrade upgrade, GameObject player) Orbiter(CombatArena arena)
    {
        var player = new GameObject("Player") { tag = Tag.Player };
        var perk = player.AddComponent<OrbitPerkAction>();
        var weapon = CombatTemplates.OrbitWeapon();
        // Set on the template before the perk gets it, so the weapons made from it turn at this
        // known rate.
        weapon.degreesPerSecond = 10f;
        perk.weaponPrefab = weapon;
        var upgrade = CombatArena.MakeUpgrade(UpgradeType.Orbit);
        perk.Initialize(player, upgrade);
        return (perk, upgrade, player);
    }

    [Fact]
    public void Value_0_makes_no_weapon_then_each_increase_adds_one_opposite_the_first()
    {
        var arena = new CombatArena();
        var (perk, upgrade, _) = Orbiter(arena);
        Assert.Empty(perk.spawned);
        upgrade.Increase();
        Assert.Equal(0f, perk.spawned.Single().Angle);
        // Half a second at 10 degrees per second turns the first weapon by 5 degrees. The second
        // must start opposite where the first is now, not at a fixed -180.
        arena.Step(30);
        var a = perk.spawned[0].Angle;
        upgrade.Increase();
        Assert.Equal(a - 180f, perk.spawned[1].Angle, 4);
        CombatArena.MakeUpgrade(UpgradeType.Kiss).Increase(); // another kind changes nothing
        Assert.Equal(2, perk.spawned.Count);
    }

    /// <summary>
    /// The offsets from the first weapon are 0, then the opposite side, then the two quarters
    /// between, so that a small number is spread out.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, -180f })]
    [InlineData(3, new[] { 0f, -180f, -90f })]
    [InlineData(4, new[] { 0f, -180f, -90f, -270f })]
    public void Weapons_made_in_one_increase_start_at_the_table_angles(int value, float[] angles)
    {
        var arena = new CombatArena();
        var player = new GameObject("Player");
        var perk = player.AddComponent<OrbitPerkAction>();
        perk.weaponPrefab = CombatTemplates.OrbitWeapon();
        perk.Initialize(player, CombatArena.MakeUpgrade(UpgradeType.Orbit, value));
        Assert.Equal(angles, perk.spawned.Select(w => w.Angle));
    }

    [Fact]
    public void A_huge_orbit_value_is_kept_to_the_cap_instead_of_making_a_weapon_per_unit()
    {
        var arena = new CombatArena();
        var player = new GameObject("Player");
        var perk = player.AddComponent<OrbitPerkAction>();
        perk.weaponPrefab = CombatTemplates.OrbitWeapon();
        // The largest int shows that the count is limited before weapons are made; a loop up to
        // the raw value would not end in any useful time.
        perk.Initialize(player, CombatArena.MakeUpgrade(UpgradeType.Orbit, int.MaxValue));
        Assert.Equal(OrbitPerkAction.MaxWeapons, perk.spawned.Count);
    }

    [Fact]
    public void A_weapon_at_359_moves_to_1_after_two_degrees()
    {
        var arena = new CombatArena();
        var player = new GameObject("Player");
        var weapon = Object.Instantiate(CombatTemplates.OrbitWeapon());
        weapon.degreesPerSecond = 10f;
        weapon.Initialize(player, 359f);
        // 0.2 s at 10 degrees per second adds 2, and 361 wraps to 1.
        arena.Step(1, 0.2f);
        Assert.Equal(1f, weapon.Angle, 3);
    }

    /// <summary>
    /// Up to 360 either way, both ends included, an angle stays as it is. Beyond that whole turns
    /// come off and the sign is kept: -1090 loses three turns and gives -10, while 720 loses only
    /// one and stops at 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-315f, -315f)]
    [InlineData(360f, 360f)]
    [InlineData(-360f, -360f)]
    [InlineData(400f, 40f)]
    [InlineData(-400f, -40f)]
    [InlineData(-1090f, -10f)]
    [InlineData(720f, 360f)]
    public void ClampAngle_keeps_whole_turns_out_beyond_360(float angle, float expected) =>
        Assert.Equal(expected, OrbitWeapon.ClampAngle(angle), 3);

    [Fact]
    public void The_circle_is_horizontal_with_0_along_z_and_90_along_x_raised_half_a_unit()
    {
        var arena = new CombatArena();
        var player = new GameObject("Player");
        player.transform.position = new Vector3(1f, 10f, 1f);
        var weapon = Object.Instantiate(CombatTemplates.OrbitWeapon());
        weapon.Initialize(player, 0f);
        var r = weapon.radius;
        AssertNear(new Vector3(1f, 10.5f, 1f + r), weapon.transform.position);
        weapon.Initialize(player, 90f);
        AssertNear(new Vector3(1f + r, 10.5f, 1f), weapon.transform.position);
        Object.Destroy(player);
        arena.Step();
        Assert.Equal(Vector3.Zero, weapon.GetPosition()); // weapons gather at the origin once the player is gone
    }

    [Fact]
    public void K_adds_a_weapon_and_a_later_increase_adds_only_the_missing_ones()
    {
        var arena = new CombatArena();
        var (perk, upgrade, _) = Orbiter(arena);
        // The key is held for one frame and then let go, so it counts as a single press.
        arena.PressKey(KeyCode.K, true);
        arena.Step();
        arena.PressKey(KeyCode.K, false);
        arena.Step();
        Assert.Single(perk.spawned);
        // The upgrade goes from 0 to 1, and the weapon from the key already fills that place; only
        // value 2 calls for another.
        upgrade.Increase();
        Assert.Single(perk.spawned);
        upgrade.Increase();
        Assert.Equal(2, perk.spawned.Count);
    }

    [Fact]
    public void A_contact_hurts_enemies_with_melee_damage_but_never_the_player()
    {
        var arena = new CombatArena();
        var player = arena.Target(Tag.Player, Vector3.Zero);
        var weapon = Object.Instantiate(CombatTemplates.OrbitWeapon());
        // Standing still at angle 0, the weapon stays on the enemy, which was put at its exact
        // place: radius along z and half a unit up.
        weapon.degreesPerSecond = 0f;
        var enemy = arena.Target(Tag.Enemy, new Vector3(0f, 0.5f, weapon.radius));
        MeleeDamage? seen = null;
        enemy.health!.OnDamage += (_, d) => seen = d as MeleeDamage?;
        weapon.Initialize(player.RootObject, 0f);
        arena.Step(3);
        // Three frames of contact cost one hit only.
        Assert.Equal(100f - weapon.damage, enemy.health.CurrentHealth);
        Assert.Same(player.RootObject, seen!.Value.attacker);
        Assert.Equal(100f, player.health!.CurrentHealth);
    }

    /// <summary>
    /// Compares to three decimals, as positions on the circle carry rounding errors.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
