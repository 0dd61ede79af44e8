// EnemyValues: one burger kind's tuning.
namespace Quillmere.Content;

/// <summary>
/// The field defaults tune the simple burger; CharacterValues overrides all six of them for the
/// boss.
/// </summary>
[Serializable]
public sealed class EnemyValues
{
    public float maxHealth = 3f;
    public float kamikazeDamage = 1f;
    public float scale = 1f;
    public float acceleration = 8f;
    public float angularSpeed = 360f;
    public float radius = 0.45f;
}
