/*
 * Tests item placement and pickup in a small hand-built world instead of the full gameplay scene.
 * Setup makes the floor, the player and item templates and a container, spawns the player through
 * the factory, then injects and activates the generator. Tests advance time with Run, move the
 * player by writing its position, and read the generator's pickableItems list. That list is
 * compared with the scene's objects, because an item can be used up and still be listed.
 */
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Physics;
using Quillmere.Core;

namespace Game.Tests.Core;

public class PickableItemGeneratorTests
{
    const float Dt = 0.05f;

    sealed class Setup
    {
        public readonly World World = new(5);
        public readonly CharacterFactory Factory;
        public readonly PickableItemGenerator Generator;
        public readonly Health PlayerHealth;

        /// <summary>
        /// With the default height the player's origin lies level with the floor's top, at y = 10.
        /// The remover flag decides whether a used item is destroyed or merely deactivated.
        /// </summary>
        public Setup(bool remover = false, float playerHeight = 10f)
        {
            World.MakeCurrent();
            GameLayers.Register();
            var ground = new GameObject("Floor") { layer = GameLayers.GroundLayer };
            // A box one unit high centred at 9.5 has its top at 10, the height expected of placed
            // items. It spans -20 to 20 on X and Z, so it reaches beyond the 15-unit placement
            // radius.
            ground.transform.position = new Vector3(0f, 9.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);

            var player = GameObject.CreateTemplate("Player");
            player.AddComponent<Rigidbody>().isKinematic = true;
            player.AddComponent<SphereCollider>().radius = 0.5f;
            var health = player.AddComponent<Health>();
            health.maxHealth = 5f;
            var action = player.AddComponent<PickableAction>();
            action.rootObject = player;
            action.health = health;
            player.AddComponent<Player>();

            var item = GameObject.CreateTemplate("Heart");
            item.AddComponent<SphereCollider>().isTrigger = true;
            var healing = item.AddComponent<HealingItem>();
            healing.HealthBonus = 2;
            if (remover) item.AddComponent<UsedItemRemover>();

            var scope = new ContainerBuilder("Scene")
                .RegisterInstance(new CharacterSettings { PlayerPrefab = player })
                .RegisterInstance(new PickableItemSettings { HealingItem = healing })
                .Register<CharacterFactory>(Lifetime.Singleton).Register<PickableItemFactory>(Lifetime.Singleton)
                .RegisterInstance<Engine.UI.Joystick>(null).RegisterInstance<Engine.Cameras.VirtualCamera>(null)
                .RegisterInstance<Engine.Rendering.Camera>(null).RegisterInstance(new DataStorer())
                .RegisterInstance(new PlayerProgression { exp = [1] }).RegisterInstance(new UpgradeSettingsDatabase())
                .Build();
            Factory = scope.Resolve<CharacterFactory>();
            // Standing 12 units from the origin leaves much of the placement disc farther than 10
            // units from the player, so a round has room to place items.
            PlayerHealth = Factory.SpawnPlayer(new Vector3(0f, playerHeight, -12f))!.GetComponent<Health>()!;

            var go = new GameObject("Level");
            // The object is inactive while the component is added and injected, so the generator
            // has its dependencies before it is first enabled.
            go.SetActive(false);
            Generator = go.AddComponent<PickableItemGenerator>();
            scope.InjectGameObject(go);
            go.SetActive(true);
        }

        public void Run(float seconds)
        {
            // The small slack stops rounding in the summed time from adding a step: 0.1 seconds
            // gives two steps, at t = 0 and t = 0.05.
            for (var t = 0f; t < seconds - 1e-4f; t += Dt) World.Step(Dt);
        }

        public Vector3 PlayerPosition
        {
            get => PlayerHealth.transform.position;
            set => PlayerHealth.transform.position = value;
        }
    }

    [Fact]
    public void The_first_round_a_second_after_enabling_places_up_to_five_items_on_the_ground_away_from_the_player()
    {
        var s = new Setup();
        s.Run(0.9f);
        Assert.Empty(s.Generator.pickableItems);
        // Brings the total to 1.1 seconds, just past the first round at one second.
        s.Run(0.2f);
        var first = s.Generator.pickableItems.Count;
        Assert.InRange(first, 1, 5);
        foreach (var item in s.Generator.pickableItems)
        {
            var p = item.transform.position;
            Assert.Equal(10f, p.Y, 3);
            // Y is left out: the distance is measured on the ground plane from the origin, with a
            // little slack at both limits for rounding.
            Assert.InRange(new Vector2(p.X, p.Z).Length(), 1f - 1e-3f, 15f + 1e-3f);
            Assert.True(Vector3.Distance(p, s.PlayerPosition) > 10f);
            Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(s.PlayerPosition.X, s.PlayerPosition.Z)) > 2f);
        }
        s.Run(10f);
        // maxItems is tested at the start of a round only, so the last round may overshoot by up to four.
        Assert.InRange(s.Generator.pickableItems.Count, 5, 9);
        // A round that begins with four items may still add five, which gives the upper bound of
        // nine. Once the cap is reached, five more seconds must not change the count.
        var settled = s.Generator.pickableItems.Count;
        s.Run(5f);
        Assert.Equal(settled, s.Generator.pickableItems.Count);
    }

    [Fact]
    public void Without_a_player_no_round_places_anything()
    {
        var s = new Setup();
        // The player goes before the first step, so the round due after one second already finds
        // none.
        Object.Destroy(s.PlayerHealth.gameObject);
        s.Run(5f);
        Assert.Empty(s.Generator.pickableItems);
    }

    [Fact]
    public void A_picked_item_heals_even_at_full_health_is_used_up_and_keeps_counting_without_its_remover()
    {
        var s = new Setup();
        s.Run(1.1f);
        var item = s.Generator.pickableItems[0];
        var heals = 0;
        s.PlayerHealth.OnHeal += (_, _) => heals++;
        // Putting the player on the item makes their colliders overlap; the two steps that follow
        // let the trigger fire.
        s.PlayerPosition = item.transform.position;
        s.Run(0.1f);
        Assert.Equal(1, heals);
        // Health was already at its maximum of 5, so the heal event is raised although the value
        // cannot rise.
        Assert.Equal(5f, s.PlayerHealth.CurrentHealth);
        Assert.False(item.gameObject.activeSelf);
        // Without a remover the item is only deactivated. It stays in the list and so still takes
        // up a place under maxItems.
        Assert.Contains(item, s.Generator.pickableItems);
        Assert.Equal(1, s.World.Stats.Get(MatchFigures.HealsPicked));
    }

    [Fact]
    public void With_its_remover_a_used_item_is_destroyed_and_frees_its_place_for_the_next_round()
    {
        var s = new Setup(remover: true);
        // Even with a cap of one, a round may place several items, since the cap is not checked
        // again within the round. The test therefore collects all it finds.
        s.Generator.maxItems = 1;
        s.Generator.spawnInterval = 2f;
        s.Run(2.1f);
        // The copy is needed because the generator's list shrinks as items are picked up, while
        // the loop and the later checks still need them all.
        var items = s.Generator.pickableItems.ToArray();
        Assert.NotEmpty(items);
        s.PlayerHealth.currentHealth = 1f;
        foreach (var item in items)
        {
            s.PlayerPosition = item.transform.position;
            s.Run(0.1f);
        }
        // Each item heals 2 from a start of 1, capped at 5: one item gives 3, and two or more give
        // 5.
        Assert.Equal(Math.Min(5f, 1f + 2f * items.Length), s.PlayerHealth.CurrentHealth);
        Assert.Empty(s.Generator.pickableItems);
        Assert.All(items, i => Assert.False(i.IsAlive()));
        // Returns the player to the spawn place, where the first round was able to find valid
        // positions.
        s.PlayerPosition = new Vector3(0f, 10f, -12f);
        s.Run(2f);
        Assert.NotEmpty(s.Generator.pickableItems);
    }

    [Fact]
    public void A_touch_by_something_without_a_pickable_action_leaves_the_item()
    {
        var s = new Setup();
        s.Run(1.1f);
        var item = s.Generator.pickableItems[0];
        var enemy = new GameObject("Enemy");
        // The enemy has a body and a collider as the player does, so the missing PickableAction is
        // what makes the difference.
        enemy.AddComponent<Rigidbody>().isKinematic = true;
        enemy.AddComponent<SphereCollider>();
        enemy.transform.position = item.transform.position;
        s.Run(0.2f);
        Assert.True(item.gameObject.activeSelf);
    }

    [Fact]
    public void Disabling_stops_the_rounds_and_keeps_the_items()
    {
        var s = new Setup();
        s.Run(1.1f);
        var count = s.Generator.pickableItems.Count;
        s.Generator.enabled = false;
        s.Run(5f);
        Assert.Equal(count, s.Generator.pickableItems.Count);
        // Counting the scene's objects as well shows that the items themselves survive, not just
        // their list entries.
        Assert.Equal(count, Object.FindObjectsByType<HealingItem>().Length);
    }
}
