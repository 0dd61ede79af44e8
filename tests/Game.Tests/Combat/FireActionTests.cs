/*
 * Checks how FireAction finds targets, times its shots and passes upgrades on to its guns.
 * CombatArena.Shooter supplies the component with its guns, and a test must call Initialize with a
 * Damage upgrade before it steps the world. Some tests then call Scan or the shot handlers
 * directly, to look at one stage alone; the others let frames run and judge by the bullets found.
 * Two of them add an Animator before Initialize, as they depend on its states or parameters.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Tests.Core;
using Quillmere.Content;
using Quillmere.Core;

namespace Game.Tests.Combat;

[Collection(EnemyDeaths.Name)]
public class FireActionTests
{
    [Fact]
    public void The_scan_sorts_nearest_first_and_GetTarget_skips_a_candidate_destroyed_since()
    {
        var arena = new CombatArena();
        var fire = arena.Shooter(Vector3.Zero);
        var far = arena.Target(Tag.Enemy, new Vector3(0f, 0f, 3f));
        // Made second but 2 units away against 3, so the order of creation can't pass for the
        // order of distance.
        var near = arena.Target(Tag.Enemy, new Vector3(0f, 0f, -2f));
        fire.Initialize(fire.gameObject, CombatArena.MakeUpgrade(UpgradeType.Damage, 1));
        arena.Step();
        fire.Scan();
        Assert.Equal([near, far], fire.raycastNearbyDamagebles);
        // The dead candidate stays in the list, and GetTarget has to step over it to reach the far
        // one.
        Object.Destroy(near.RootObject);
        arena.Step();
        Assert.Same(far, fire.GetTarget());
        Assert.Equal(2, fire.raycastNearbyDamagebles.Count); // the list is the last scan's until the next one
    }

    [Fact]
    public void Only_roots_tagged_in_raycastTags_are_candidates_and_never_the_shooter_itself()
    {
        var arena = new CombatArena();
        var fire = arena.Shooter(Vector3.Zero);
        var own = arena.Target(Tag.Enemy, Vector3.Zero);
        own.rootObject = fire.gameObject; // a hit collider of the shooter itself, tagged like an enemy
        // With the Enemy tag the shooter passes the tag filter, so only a check against itself can
        // keep its collider out.
        fire.gameObject.tag = Tag.Enemy;
        arena.Target(Tag.Player, new Vector3(1f, 0f, 0f));
        var enemy = arena.Target(Tag.Enemy, new Vector3(2f, 0f, 0f));
        var untagged = arena.Target("Untagged", new Vector3(3f, 0f, 0f)); // maps to None, which every set contains
        fire.Initialize(fire.gameObject, CombatArena.MakeUpgrade(UpgradeType.Damage, 1));
        arena.Step();
        fire.Scan();
        Assert.Equal([enemy, untagged], fire.raycastNearbyDamagebles);
    }

    [Fact]
    public void A_scan_sees_at_most_20_colliders()
    {
        var arena = new CombatArena();
        var fire = arena.Shooter(Vector3.Zero);
        // The 25 targets run from x = -4 to 3.2 at z = 2, well inside the half extents of 10, so
        // it is the limit of 20 and not the range that cuts the list.
        for (var i = 0; i < 25; i++) arena.Target(Tag.Enemy, new Vector3(i * 0.3f - 4f, 0f, 2f));
        fire.Initialize(fire.gameObject, CombatArena.MakeUpgrade(UpgradeType.Damage, 1));
        arena.Step();
        fire.Scan();
        Assert.Equal(FireAction.MaxOverlaps, fire.raycastNearbyDamagebles.Count);
    }

    [Fact]
    public void Below_a_tenth_of_a_second_shots_are_released_at_once_alternating_left_and_right()
    {
        var arena = new CombatArena();
        var fire = arena.Shooter(Vector3.Zero, cooldown: 0.05f);
        arena.Target(Tag.Enemy, new Vector3(0f, 0f, 6f));
        fire.Initialize(fire.gameObject, CombatArena.MakeUpgrade(UpgradeType.Damage, 1));
        var shots = new List<string>();
        // Holds the bullets now in flight. Bullets return to a pool and the same object may fly
        // again, so one that has stopped must be dropped from the set or its next shot would go
        // uncounted.
        var seen = new HashSet<Bullet>();
        for (var frame = 0; frame < 90; frame++)
        {
            arena.Step();
            foreach (var b in CombatArena.FlyingBullets())
                if (seen.Add(b)) shots.Add(b.bulletWeapon!.name);
            seen.RemoveWhere(b => !b.IsFlying);
        }
        // A loose lower bound: 1.5 s at a cooldown of 0.05 s has room for about 30 shots.
        Assert.True(shots.Count >= 10, $"{shots.Count} shots in 1.5 s");
        for (var i = 0; i < shots.Count; i++) Assert.Equal(i % 2 == 0 ? "Left Gun" : "Right Gun", shots[i]);
    }

    [Fact]
    public void From_a_tenth_of_a_second_on_the_shot_waits_for_the_animation_event()
    {
        var arena = new CombatArena();
        var fire = arena.Shooter(Vector3.Zero, cooldown: 0.3f);
        var animator = fire.gameObject.AddComponent<Animator>();
        var controller = PlayerBodyVisual.CreateAnimatorController();
        animator.runtimeAnimatorController = controller;
        arena.Target(Tag.Enemy, new Vector3(0f, 0f, 6f));
        fire.Initialize(fire.gameObject, CombatArena.MakeUpgrade(UpgradeType.Damage, 1));
        // Two seconds span more than six cooldowns of 0.3 s, so the lack of bullets doesn't come
        // from too short a wait.
        arena.Step(120);
        Assert.Empty(Object.FindObjectsByType<Bullet>()); // no shooting states: the triggers release nothing

        // The states go into the controller the animator already holds, and Rebind follows so that
        // the animator starts afresh with them.
        PlayerArmament.AddShootingStates(controller);
        animator.Rebind();
        arena.Step(120);
        Assert.NotEmpty(Object.FindObjectsByType<Bullet>());
    }

    [Fact]
    public void Shot_handlers_without_their_weapon_do_nothing()
    {
        var arena = new CombatArena();
        var fire = arena.Shooter(Vector3.Zero, weapons: 1);
        fire.Initialize(fire.gameObject, CombatArena.MakeUpgrade(UpgradeType.Damage, 1));
        arena.Step();
        // The only gun is the left one, so this side has nothing to fire.
        fire.OnShotRightWeaponAnimationEventHandler();
        Assert.Empty(Object.FindObjectsByType<Bullet>());
        fire.OnShotLeftWeaponAnimationEventHandler(); // no target: straight on towards the last aim point
        Assert.Single(Object.FindObjectsByType<Bullet>());
        Assert.Equal(0, arena.World.ExceptionCount);
    }

    [Fact]
    public void With_one_weapon_only_the_left_side_fires()
    {
        var arena = new CombatArena();
        var fire = arena.Shooter(Vector3.Zero, weapons: 1, cooldown: 0.05f);
        arena.Target(Tag.Enemy, new Vector3(0f, 0f, 6f));
        fire.Initialize(fire.gameObject, CombatArena.MakeUpgrade(UpgradeType.Damage, 1));
        arena.Step(60);
        Assert.NotEmpty(Object.FindObjectsByType<Bullet>());
        // The right side's turns come round too, but must not be handed to the left gun under
        // another name or produce bullets without a weapon.
        Assert.All(Object.FindObjectsByType<Bullet>(), b => Assert.Equal("Left Gun", b.bulletWeapon!.name));
    }

    [Fact]
    public void An_increase_of_the_Damage_upgrade_reaches_the_weapons()
    {
        var arena = new CombatArena();
        var fire = arena.Shooter(Vector3.Zero);
        var damage = CombatArena.MakeUpgrade(UpgradeType.Damage, 1);
        fire.Initialize(fire.gameObject, damage);
        arena.Step();
        // The weapons start with the upgrade's value of 1, and the two increases below make it 3
        // without another Initialize.
        Assert.All(fire.bulletWeapons, w => Assert.Equal(1f, w.damage));
        damage.Increase();
        damage.Increase();
        Assert.All(fire.bulletWeapons, w => Assert.Equal(3f, w.damage));
        CombatArena.MakeUpgrade(UpgradeType.Kiss).Increase(); // another kind re-reads, and changes nothing
        Assert.All(fire.bulletWeapons, w => Assert.Equal(3f, w.damage));
    }

    [Fact]
    public void A_zero_cooldown_still_lets_the_frame_end()
    {
        var arena = new CombatArena();
        var fire = arena.Shooter(Vector3.Zero, cooldown: 0f);
        arena.Target(Tag.Enemy, new Vector3(0f, 0f, 6f));
        fire.Initialize(fire.gameObject, CombatArena.MakeUpgrade(UpgradeType.Damage, 1));
        arena.Step(60); // would never return if a pass without waiting looped within the frame
        Assert.NotEmpty(Object.FindObjectsByType<Bullet>());
    }

    [Fact]
    public void Without_enemies_IsAim_is_false_and_the_weights_fall_to_zero_within_a_fifth_of_a_second()
    {
        var arena = new CombatArena();
        var fire = arena.Shooter(Vector3.Zero, cooldown: 0.3f);
        var animator = fire.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = PlayerBodyVisual.CreateAnimatorController();
        var enemy = arena.Target(Tag.Enemy, new Vector3(0f, 0f, 4f));
        fire.Initialize(fire.gameObject, CombatArena.MakeUpgrade(UpgradeType.Damage, 1));
        // One second is time enough for a scan to find the enemy and for the weight to climb to
        // its full 1.
        arena.Step(60);
        Assert.True(animator.GetBool("IsAim"));
        Assert.Equal(1f, fire.lookAtWeight);
        Object.Destroy(enemy.RootObject);
        // 35 frames are about 0.58 s, longer than the gap between scans, so at least one falls
        // among them.
        arena.Step(35); // the next scan (every 0.5 s) empties the list
        Assert.False(animator.GetBool("IsAim"));
        Assert.Equal(0f, fire.lookAtWeight);
        Assert.Equal(0f, fire.headWeight);
    }
}
