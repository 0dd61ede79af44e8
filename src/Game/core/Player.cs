// Player: the root of the player object. Contract: at construction it finds its parts, owns its
// PlayerLevel and UpgradesStorer; on start it hands the virtual camera to itself and listens to its health;
// every frame it turns the joystick into world-axis movement input and drives the locomotion parameters
// from the motor's velocity; hurt, healed and killed it shows an effect at its position, removed 3 s later
// in real time so a paused game still clears it. Key decision: effects come from the object pool, and the
// death effect is its own object, so it stays while the player is removed.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.Motor;
using Engine.Particles;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Quillmere.Core;

public sealed class Player : Character
{
    public const string BaseLayerName = "Base Layer";
    public const float EffectLifetime = 3f;
    static readonly int InputHorizontal = Animator.StringToHash("InputHorizontal");
    static readonly int InputVertical = Animator.StringToHash("InputVertical");
    static readonly int InputMagnitude = Animator.StringToHash("InputMagnitude");

    public SkinnedMeshRenderer? mainSkinnedMeshRenderer;
    public ParticleSystem? dieFX;
    public ParticleSystem? healFX;
    public ParticleSystem? damageFX;
    public Joystick? input;
    public VirtualCamera? virtualCamera;
    public Camera? mainCamera;
    public Animator? animator;
    public Health? health;
    public bool canMove = true;
    public FireAction? fireAction;
    [NonSerialized] bool subscribed;

    public SkinnedMeshRenderer? MainRenderer => mainSkinnedMeshRenderer;
    public IdlerCharacterController? CharacterController { get; private set; }
    public PlayerLevel? PlayerLevel { get; private set; }
    public UpgradesStorer? PlayerUpgrades { get; private set; }

    public void Construct(Joystick input, VirtualCamera virtualCamera, Camera mainCamera, DataStorer dataStorer,
        PlayerProgression progression, CharacterFactory characterFactory, UpgradeSettingsDatabase playerUpgradeSettings)
    {
        CharacterController = GetComponent<IdlerCharacterController>();
        this.input = input;
        this.virtualCamera = virtualCamera;
        this.mainCamera = mainCamera;
        health = GetComponent<Health>();
        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
        PlayerLevel = new PlayerLevel(progression);
        PlayerUpgrades = playerUpgradeSettings is null ? null : new UpgradesStorer(playerUpgradeSettings);
        Arm();
    }

    // Fire, kiss, orbit, in this order; a missing component is skipped.
    void Arm()
    {
        fireAction = GetComponentInChildren<FireAction>(true);
        fireAction?.Initialize(gameObject, PlayerUpgrades?.GetUpgrade(UpgradeType.Damage));
        GetComponentInChildren<KissPerkAction>(true)?.Initialize(gameObject, PlayerUpgrades?.GetUpgrade(UpgradeType.Kiss));
        GetComponentInChildren<OrbitPerkAction>(true)?.Initialize(gameObject, PlayerUpgrades?.GetUpgrade(UpgradeType.Orbit));
    }

    protected override void OnStart()
    {
        if (virtualCamera.IsAlive())
        {
            virtualCamera!.Follow = transform;
            virtualCamera.LookAt = transform;
        }
        Subscribe();
    }

    protected override void OnEnable()
    {
        // The first subscription waits for the start (after the level's); a later re-enable subscribes again.
        if (startedOnce) Subscribe();
    }

    [NonSerialized] bool startedOnce;

    void Subscribe()
    {
        startedOnce = true;
        if (subscribed || health is null) return;
        health.OnDie += Health_OnDie;
        health.OnHeal += Health_OnHeal;
        health.OnDamage += Health_OnDamage;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed || health is null) return;
        health.OnDie -= Health_OnDie;
        health.OnHeal -= Health_OnHeal;
        health.OnDamage -= Health_OnDamage;
        subscribed = false;
    }

    protected override void OnDestroy() => PlayerLevel?.Dispose();

    protected override void OnUpdate()
    {
        var inputs = new PlayerCharacterInputs();
        if (canMove && input.IsAlive())
        {
            inputs.MoveAxisForward = input!.Vertical;
            inputs.MoveAxisRight = input.Horizontal;
        }
        CharacterController?.SetInputs(inputs);
        Animate();
    }

    void Animate()
    {
        var motor = CharacterController?.Motor;
        if (animator is null || motor is null) return;
        var v = motor.Velocity;
        var local = new Vector2(Vector3.Dot(v, transform.right), Vector3.Dot(v, transform.forward));
        var length = local.Length();
        local = length > 0.00001f ? local / length : Vector2.Zero;
        var dt = Time.deltaTime;
        animator.SetFloat(InputMagnitude, local.Length(), 0.2f, dt);
        animator.SetFloat(InputHorizontal, local.X, 0.4f, dt);
        animator.SetFloat(InputVertical, local.Y, 0.2f, dt);
    }

    /// <summary>Teleports the player and puts the camera at its offset at once, so it does not sweep after.</summary>
    public void SetPosition(Vector3 position)
    {
        CharacterController?.SetPosition(position);
        if (!virtualCamera.IsAlive()) return;
        var offset = virtualCamera!.GetBody<FollowOffsetBody>()?.FollowOffset ?? Vector3.Zero;
        virtualCamera.ForceCameraPosition(position + offset, virtualCamera.transform.rotation);
    }

    void Health_OnDie(object? sender, EventArgs e) => ShowEffect(dieFX);

    void Health_OnHeal(object? sender, EventArgs e) => ShowEffect(healFX);

    void Health_OnDamage(object? sender, IDamage e) => ShowEffect(damageFX);

    void ShowEffect(ParticleSystem? template)
    {
        if (template is null) return;
        var effect = ObjectPool.Spawn(template.gameObject, transform.position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        Tweens.DelayedCall(EffectLifetime, () => ReturnEffect(effect), ignoreTimeScale: true);
    }

    static void ReturnEffect(GameObject effect)
    {
        if (effect.IsAlive() && effect.activeSelf) ObjectPool.Despawn(effect);
    }
}
