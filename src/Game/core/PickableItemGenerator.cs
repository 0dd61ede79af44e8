// PickableItemGenerator: places healing items while enabled. Contract: every spawnInterval of game time a
// round runs unless maxItems or more are counted or there is no player; a round makes 5 attempts, each
// placing an item on the ground at a random spot of the disc that is more than 10 from the player and 2
// clear of characters. Items count from creation until their DestroyItem().
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Quillmere.Core;

public sealed class PickableItemGenerator : Behaviour
{
    const int Attempts = 5;
    const float MinPlayerDistance = 10f;
    const float GroundRay = 5f;
    const float ClearRadius = 2f;

    public int maxItems = 5;
    public float spawnInterval = 1f;
    public float spawnRadius = 15f;
    public Vector3 center = new(0f, 11f, 0f);
    public PickableItemFactory? pickableItemFactory;
    public CharacterFactory? characterFactory;
    [NonSerialized] public List<PickableItem> pickableItems = new();

    public void Construct(PickableItemFactory pickableItemFactory, CharacterFactory characterFactory)
    {
        this.pickableItemFactory = pickableItemFactory;
        this.characterFactory = characterFactory;
    }

    protected override void OnEnable() => StartRoutine(Co_SpawnHealingItems());

    protected override void OnDisable() => StopAllRoutines();

    public IEnumerator Co_SpawnHealingItems()
    {
        while (true)
        {
            yield return Wait.Seconds(spawnInterval);
            var player = characterFactory?.Player;
            if (pickableItems.Count >= maxItems || !player.IsAlive()) continue;
            SpawnRound(player!.transform.position);
        }
    }

    void SpawnRound(Vector3 playerPosition)
    {
        var ground = LayerMask.GetMask(GameLayers.Ground);
        var damageable = LayerMask.GetMask(GameLayers.Damageable);
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var angle = Random.Range(0f, 360f) * EnemyWaveSpawner.DegreesToRadians;
            var distance = Random.Range(1f, spawnRadius);
            var candidate = new Vector3(center.X + distance * MathF.Cos(angle), center.Y, center.Z + distance * MathF.Sin(angle));
            if (Vector3.Distance(candidate, playerPosition) <= MinPlayerDistance) continue;
            if (!Physics.Raycast(candidate, -Vector3.UnitY, out var hit, GroundRay, ground)) continue;
            if (Physics.CheckSphere(hit.point, ClearRadius, damageable, QueryTriggerInteraction.Collide)) continue;
            var item = pickableItemFactory?.SpawnHealingItem(hit.point);
            if (item is null) continue;
            pickableItems.Add(item);
            item.OnDestroy += Item_OnDestroy;
        }
    }

    void Item_OnDestroy(object? sender, EventArgs e)
    {
        if (sender is not PickableItem item) return;
        pickableItems.Remove(item);
        item.OnDestroy -= Item_OnDestroy;
    }
}
