// WaveList: the gameplay scene's wave spawner settings (Resources/Waves).
using System.Numerics;
using Quillmere.Core;

namespace Quillmere.Content;

[Serializable]
public sealed class WaveList
{
    public const string ResourceName = "Waves";

    public float spawnRadius = 15f;
    public Vector3 spawnCenter = new(0f, 11f, 0f);
    public bool loop = true;
    public EnemyWaveSpawner.Wave[] waves = [];
}
