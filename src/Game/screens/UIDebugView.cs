// UIDebugView: the testers' tuning panel. Contract: the defaults are captured once, when the panel first
// starts, and every control position maps to a fixed multiple of them (never of an earlier position).
// Key decision: the speed slider retunes the body-size component's speed ranges (which set the controller's
// speed and the animation's play rate from the player's health), not the controller's speed itself, which
// the body size would overwrite on its next change.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Quillmere.Core;
using Quillmere.Tools;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UIDebugView : UIPanelView
{
    public CharacterFactory? characterFactory;
    public Level? level;
    public EnemyWaveSpawner? enemyWaveSpawner;
    public PickableItemGenerator? pickableItemGenerator;
    public Player? player;
    public Obesity? playerObesity;
    public Vector2 defaultCharacterSpeedRange;
    public Vector2 defaultAnimatorMultiplierSpeedRange;
    public EnemyWaveSpawner.Wave[] defaultWaves = [];
    public FireAction? playerFireAction;
    public Material[] playerSkinMaterials = [];

    public void Construct(CharacterFactory characterFactory, Level level, EnemyWaveSpawner enemyWaveSpawner,
        PickableItemGenerator pickableItemGenerator)
    {
        this.characterFactory = characterFactory;
        this.level = level;
        this.enemyWaveSpawner = enemyWaveSpawner;
        this.pickableItemGenerator = pickableItemGenerator;
    }

    protected override void OnStart()
    {
        player = characterFactory?.Player;
        playerObesity = player?.GetComponent<Obesity>();
        playerFireAction = player?.GetComponentInChildren<FireAction>(true);
        if (playerObesity is not null)
        {
            defaultCharacterSpeedRange = playerObesity.characterSpeedRange;
            defaultAnimatorMultiplierSpeedRange = playerObesity.animatorMultiplierSpeedRange;
        }
        var waves = enemyWaveSpawner?.waves ?? [];
        defaultWaves = new EnemyWaveSpawner.Wave[waves.Length];
        for (var i = 0; i < waves.Length; i++) defaultWaves[i] = new EnemyWaveSpawner.Wave(waves[i]);
    }

    public void OnSkinSelected(int skinId)
    {
        var renderer = player?.MainRenderer;
        if (renderer is null || skinId < 0 || skinId >= playerSkinMaterials.Length) return;
        var list = (Material?[])renderer.sharedMaterials.Clone();
        if (list.Length == 0) return;
        list[0] = playerSkinMaterials[skinId];
        renderer.sharedMaterials = list;
    }

    /// <summary>0 halves, 1 doubles both ends of the default speed ranges (0.5 gives 1.25 times them).</summary>
    public void OnMovementSpeedChanged(float value)
    {
        if (playerObesity is null) return;
        playerObesity.characterSpeedRange = Scaled(value, defaultCharacterSpeedRange);
        playerObesity.animatorMultiplierSpeedRange = Scaled(value, defaultAnimatorMultiplierSpeedRange);
    }

    static Vector2 Scaled(float value, Vector2 defaults) => new(
        Helpers.ConvertRange(value, 0f, 1f, defaults.X * 0.5f, defaults.X * 2f),
        Helpers.ConvertRange(value, 0f, 1f, defaults.Y * 0.5f, defaults.Y * 2f));

    /// <summary>1 gives a shot cooldown of 0.05 s, 0 of 0.5 s, whatever the editor's cooldown was.</summary>
    public void OnRateOfFireChanged(float value)
    {
        if (playerFireAction is null) return;
        playerFireAction.ShotCooldown = Helpers.ConvertRange(value, 1f, 0f, 0.05f, 0.5f);
    }

    /// <summary>1 gives a quarter of each wave's default waiting time, 0 two and a half times it.</summary>
    public void OnEnemiesChanged(float value)
    {
        var waves = enemyWaveSpawner?.waves;
        if (waves is null) return;
        for (var i = 0; i < waves.Length && i < defaultWaves.Length; i++)
        {
            var r = defaultWaves[i].rate;
            waves[i].rate = Helpers.ConvertRange(value, 1f, 0f, r * 0.25f, r * 2.5f);
        }
    }

    /// <summary>Hides (false) or brings back the HUD and the joystick's look, and stops or restarts experience.</summary>
    public void OnEnableUI(bool isEnable)
    {
        var manager = UIBaseCanvas?.BaseManager as UIManager;
        var playerLevel = player?.PlayerLevel;
        if (isEnable)
        {
            manager?.GameplayCanvas?.Show();
            playerLevel?.Enable();
        }
        else
        {
            playerLevel?.Disable();
            manager?.GameplayCanvas?.Hide();
        }
        var joystickCanvas = manager?.JoystickCanvas;
        if (!joystickCanvas.IsAlive()) return;
        var colour = isEnable ? new Color(1f, 1f, 1f, 1f) : new Color(1f, 1f, 1f, 0f);
        foreach (var image in joystickCanvas!.GetComponentsInChildren<Image>(includeInactive: true)) image.color = colour;
    }
}
