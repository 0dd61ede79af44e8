/*
 * Checks how the player is armed and how kills are credited: two hand guns, a kiss and an orbit,
 * each answering to its own upgrade. Every test starts a match in a full game through
 * StartedPlayer, then raises upgrades or spawns burgers and looks at the weapons. Upgrades
 * announce an increase through one static event that all the weapon components listen to, so a
 * component must react to its own upgrade and ignore the rest.
 */
using System.Numerics;
using Engine;
using Game.Tests.Core;
using Quillmere.Autoplay;
using Quillmere.Core;

namespace Game.Tests.Combat;

[Collection(EnemyDeaths.Name)]
public class ArmamentTests
{
    /// <summary>
    /// The level is started only after a first step has set up the scene, and the second step lets
    /// the start take effect before the player is returned.
    /// </summary>
    static Player StartedPlayer(GameWorld game)
    {
        game.Step();
        game.Level.StartGame();
        game.Step();
        return game.Player;
    }

    [Fact]
    public void The_player_is_armed_with_its_two_hand_guns_its_kiss_and_its_orbit_each_on_its_own_upgrade()
    {
        using var game = new GameWorld();
        var player = StartedPlayer(game);
        var fire = player.fireAction!;
        Assert.Same(player.GetComponent<FireAction>(), fire);
        Assert.Equal(["Left Gun", "Right Gun"], fire.bulletWeapons.Select(w => w.name));
        Assert.All(fire.bulletWeapons, w => Assert.Same(player.gameObject, w.attacker));
        var kiss = player.GetComponentInChildren<KissPerkAction>()!;
        var orbit = player.GetComponentInChildren<OrbitPerkAction>()!;
        var upgrades = player.PlayerUpgrades!;
        Assert.Same(upgrades.GetUpgrade(UpgradeType.Kiss), kiss.perk);
        Assert.Same(upgrades.GetUpgrade(UpgradeType.Orbit), orbit.perk);
        // The kiss fires from a gun of its own, which later lets a kiss kill be told from a hand
        // gun kill.
        Assert.NotSame(fire.bulletWeapons[0], kiss.bulletWeapon);

        upgrades.GetUpgrade(UpgradeType.Kiss)!.Increase(); // the popup's choice: only the kiss changes
        Assert.Equal(1f, kiss.shotCooldown);
        Assert.Empty(orbit.spawned);
        // The hand guns still have their starting damage of 1, so the kiss upgrade did not reach
        // them.
        Assert.All(fire.bulletWeapons, w => Assert.Equal(1f, w.damage));
        upgrades.GetUpgrade(UpgradeType.Orbit)!.Increase();
        Assert.Single(orbit.spawned);
        upgrades.GetUpgrade(UpgradeType.Damage)!.Increase();
        // The first damage level takes both guns from 1 to 2.
        Assert.All(fire.bulletWeapons, w => Assert.Equal(2f, w.damage));
    }

    [Fact]
    public void The_player_arms_fire_then_kiss_then_orbit()
    {
        using var game = new GameWorld();
        var player = StartedPlayer(game);
        // Each Initialize subscribes its component to the shared increase event: the order of the
        // subscriptions is the order of arming.
        var field = typeof(Upgrade).GetField("OnIncreased", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;
        // The field behind an event is private and has the event's name, hence the reflection.
        // GetInvocationList returns the handlers in the order they were added.
        var handlers = ((Delegate?)field.GetValue(null))!.GetInvocationList();
        // The event is static, so it may also hold handlers from elsewhere; only live components
        // under this player are kept. IsAlive comes first, so a destroyed component is never asked
        // for its parent.
        var mine = handlers.Select(h => h.Target).OfType<Behaviour>().Where(b => b.IsAlive() && b.GetComponentInParent<Player>() == player);
        Assert.Equal([typeof(FireAction), typeof(KissPerkAction), typeof(OrbitPerkAction)], mine.Select(b => b.GetType()));
    }

    [Fact]
    public void A_new_match_starts_with_every_upgrade_at_level_0()
    {
        using var game = new GameWorld();
        var player = StartedPlayer(game);
        player.PlayerUpgrades!.GetUpgrade(UpgradeType.Orbit)!.Increase();
        game.Reload();
        // The reload replaces the player, so the new one is fetched and the old reference is not
        // used again.
        var again = StartedPlayer(game);
        // Each level is compared with the default in its own settings, so the check follows the
        // data if a default changes.
        Assert.All(again.PlayerUpgrades!.Upgrades, u => Assert.Equal(u.Settings!.DefaultValue, u.GetValue()));
        Assert.Empty(again.GetComponentInChildren<OrbitPerkAction>()!.spawned);
    }

    [Fact]
    public void A_player_with_only_a_fire_action_arms_only_that()
    {
        using var game = new GameWorld();
        var player = StartedPlayer(game);
        // The real player carries all three; this shows the other two are optional and found, not assumed.
        Object.DestroyImmediate(player.GetComponentInChildren<KissPerkAction>()!.gameObject);
        // The orbit sits on the player's own object, so only the component is removed; destroying
        // its object would take the player too. The removal is immediate, so Construct cannot find
        // either perk.
        Object.DestroyImmediate(player.GetComponent<OrbitPerkAction>()!);
        // Called by hand to run the arming again, now with only the fire action left to find.
        player.Construct(player.input!, player.virtualCamera!, player.mainCamera!, new DataStorer(), new PlayerProgression(),
            game.Factory, new UpgradeSettingsDatabase());
        Assert.NotNull(player.fireAction);
        Assert.Equal(0, game.World.ExceptionCount);
    }

    [Fact]
    public void The_armed_player_kills_a_burger_in_front_with_its_guns()
    {
        using var game = new GameWorld();
        var player = StartedPlayer(game);
        // Keeps the burger from ending the match before the guns have done their work.
        player.GetComponent<Health>()!.immortal = true;
        var burger = game.Factory.SpawnEnemy(EnemyTypes.BurgerSimple, player.transform.position + new Vector3(0f, 0f, 6f))!;
        // Read before the fight and compared as a difference, so the test does not depend on the
        // count starting at 0.
        var kills = game.World.Stats.Get(MatchFigures.KillsByBullet);
        game.StepSeconds(3f);
        Assert.False(burger.IsAlive());
        Assert.Equal(kills + 1, game.World.Stats.Get(MatchFigures.KillsByBullet));
    }

    [Fact]
    public void Kills_are_told_apart_by_the_fatal_hit()
    {
        using var game = new GameWorld();
        var player = StartedPlayer(game);
        var kissGun = player.GetComponentInChildren<KissPerkAction>()!.bulletWeapon;
        var handGun = player.fireAction!.bulletWeapons[0];
        // A real enemy is needed as the attacker, because a melee kill is judged by who dealt it.
        var burger = game.Factory.SpawnEnemy(EnemyTypes.BurgerSimple, new Vector3(5f, 10f, 5f))!.gameObject;
        // Both bullet cases have the same attacker and amount, so the weapon alone separates a
        // kiss from a hand gun.
        Assert.Equal(MatchFigures.KillsByKiss, MatchFigures.KillCause(new BulletDamage(1f, null, player.gameObject, kissGun)));
        Assert.Equal(MatchFigures.KillsByBullet, MatchFigures.KillCause(new BulletDamage(1f, null, player.gameObject, handGun)));
        // A melee hit by the player counts for the orbit, while one by a burger counts as a
        // kamikaze.
        Assert.Equal(MatchFigures.KillsByOrbit, MatchFigures.KillCause(new MeleeDamage(1f, player.gameObject)));
        Assert.Equal(MatchFigures.KillsByKamikaze, MatchFigures.KillCause(new MeleeDamage(100f, burger)));
        // A death without a known hit still gets a cause instead of failing.
        Assert.Equal(MatchFigures.KillsByOther, MatchFigures.KillCause(null));
    }
}
