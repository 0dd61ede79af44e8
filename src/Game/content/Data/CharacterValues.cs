// CharacterValues: the designer's tuning of the player and the two burgers (Resources/CharacterValues).
namespace Quillmere.Content;

[Serializable]
public sealed class CharacterValues
{
    public const string ResourceName = "CharacterValues";

    public float playerMaxHealth = 5f;
    public float playerMoveSpeed = 4f;
    public EnemyValues simple = new();
    public EnemyValues boss = new() { maxHealth = 130f, kamikazeDamage = 2f, scale = 1.8f, acceleration = 6f, angularSpeed = 240f, radius = 0.8f };
}
