// EnemyWaveSpawner: releases enemies wave after wave while enabled. Contract: each release waits the
// wave's rate in game time, asks GetSpawnPosition for a ground point on the spawn circle away from the
// player and clear of characters, spawns there with a speed drawn from the wave's range, and counts the
// release; a pass that runs to its end resets every counter (and with loop starts over). Disabling stops
// the routine where it stands and keeps the counters. Key decision: a wave whose kind has no template
// still counts its releases; no enemy appears and nothing is logged.
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Navigation;

namespace Quillmere.Core;

public sealed class EnemyWaveSpawner : Behaviour
{
    public const float DegreesToRadians = 0.017453292f;
    const int Attempts = 5;
    const float MinPlayerDistance = 10f;
    const float GroundRay = 5f;
    const float ClearRadius = 2f;

    [Serializable]
    public sealed class Wave
    {
        public EnemyTypes enemyType;
        public float rate;
        public int count;
        public Vector2 speedRange;
        [NonSerialized] public int spawned;

        public Wave() { }

        public Wave(Wave other)
        {
            enemyType = other.enemyType;
            rate = other.rate;
            count = other.count;
            speedRange = other.speedRange;
            spawned = other.spawned;
        }
    }

    public float spawnRadius = 15f;
    public Vector3 spawnCenter = new(0f, 11f, 0f);
    public bool loop;
    public Wave[] waves = [];
    public CharacterFactory? characterFactory;

    public Wave[] Waves => waves;

    public void Construct(CharacterFactory characterFactory) => this.characterFactory = characterFactory;

    protected override void OnEnable() => StartRoutine(Co_SpawnEnemy());

    protected override void OnDisable() => StopAllRoutines();

    public IEnumerator Co_SpawnEnemy()
    {
        yield return null;
        while (true)
        {
            var index = 0;
            while (index < waves.Length)
            {
                var wave = waves[index];
                if (wave.spawned >= wave.count)
                {
                    index++;
                    yield return null;
                    continue;
                }
                yield return Wait.Seconds(wave.rate);
                var position = GetSpawnPosition();
                if (position.LengthSquared() >= 9.99999944e-11f)
                {
                    var enemy = characterFactory?.SpawnEnemy(wave.enemyType, position);
                    var agent = enemy.IsAlive() ? enemy!.GetComponent<NavMeshAgent>() : null;
                    if (agent is not null) agent.speed = Random.Range(wave.speedRange.X, wave.speedRange.Y);
                }
                wave.spawned++;
                yield return null;
            }
            foreach (var wave in waves) wave.spawned = 0;
            if (!loop) yield break;
            yield return null;
        }
    }

    public Vector3 GetSpawnPosition()
    {
        var player = characterFactory?.Player;
        if (!player.IsAlive()) return Vector3.Zero;
        var playerPosition = player!.transform.position;
        var ground = LayerMask.GetMask(GameLayers.Ground);
        var damageable = LayerMask.GetMask(GameLayers.Damageable);
        var candidate = Vector3.Zero;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var angle = Random.Range(0f, 360f) * DegreesToRadians;
            candidate = new Vector3(spawnCenter.X + spawnRadius * MathF.Cos(angle), spawnCenter.Y, spawnCenter.Z + spawnRadius * MathF.Sin(angle));
            if (Vector3.Distance(candidate, playerPosition) <= MinPlayerDistance) continue;
            if (!Physics.Raycast(candidate, -Vector3.UnitY, out var hit, GroundRay, ground, QueryTriggerInteraction.UseGlobal)) continue;
            candidate = hit.point;
            if (Physics.CheckSphere(candidate, ClearRadius, damageable, QueryTriggerInteraction.Collide)) continue;
            return candidate;
        }
        return candidate;
    }
}
