// PlayerSettings: player tuning kept for designers; no code reads it.
using System.Numerics;

namespace Quillmere.Core;

[Serializable]
public sealed class PlayerSettings
{
    public float MaxHealth = 5f;
    public float ShootingDetectionRadius = 5f;
    public float ShootingCooldown = 5f;
    public Vector2 SpeedRange = new(3f, 4f);
}
