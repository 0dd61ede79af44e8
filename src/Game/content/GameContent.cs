// GameContent: the game settings asset, made from the templates and the designer's data files. Built once
// for the application scope; the templates belong to no scene and outlive every reload.
using Engine;
using Engine.Particles;
using Quillmere.Core;

namespace Quillmere.Content;

/// <summary>
/// Turns the designer's data and the effect templates into one GameSettings. BuildSettings loads
/// the values, makes the three effects, passes them to the player and burger templates, then picks
/// each upgrade's icon. The player and both burgers are handed the same hit and death
/// ParticleSystem references.
/// </summary>
public static class GameContent
{
    public static GameSettings BuildSettings()
    {
        // Comes before the templates, since weapon setup such as PlayerArmament builds its masks
        // from layer names.
        GameLayers.Register();
        var characters = GameData.Characters();
        var items = GameData.Items();
        var hit = Effect(EffectTemplates.Hit());
        var death = Effect(EffectTemplates.Death());
        var heal = Effect(EffectTemplates.Heal());
        var settings = new GameSettings
        {
            CharacterSettings = new CharacterSettings
            {
                PlayerPrefab = PlayerTemplate.Build(characters, hit, death, heal),
                EnemyPrefabs =
                [
                    BurgerTemplates.Build(EnemyTypes.BurgerSimple, characters.simple, hit, death),
                    BurgerTemplates.Build(EnemyTypes.BurgerBoss, characters.boss, hit, death),
                ],
            },
            PickableItemSettings = new PickableItemSettings { HealingItem = HealingItemTemplate.Build(items) },
            PlayerUpgradeSettings = GameData.Upgrades(),
        };
        // Null Data gives an empty loop; a type other than Orbit or Kiss gets the Damage icon.
        foreach (var upgrade in settings.PlayerUpgradeSettings?.Data ?? [])
            upgrade.Icon = upgrade.Type switch
            {
                UpgradeType.Orbit => Ui.UiShapes.Orbit,
                UpgradeType.Kiss => Ui.UiShapes.Kiss,
                _ => Ui.UiShapes.Damage,
            };
        return settings;
    }

    /// <summary>
    /// Adds a ParticleSystem only when the template's root has none.
    /// </summary>
    static ParticleSystem Effect(GameObject template) =>
        template.GetComponent<ParticleSystem>() ?? template.AddComponent<ParticleSystem>();
}
