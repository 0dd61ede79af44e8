// Obesity: the player's body size follows its health. Contract: on every accepted hit and every heal it picks
// the shape of the first table entry whose threshold is at most the normalised health n (the all-zero shape
// when none is), switches the footprints on below spawnFootstepHealth (bigger the fatter) and sets the
// camera's target offset; every frame it eases the five body blend shapes and the camera offset toward
// their targets and writes the ground speed and the "Obesity" and "VelocityMultiplier" parameters from n.
// The developer key H hurts the player by 1 (A steers, with WASD). Key decision: targets change only on health events (and at
// enabling, which starts slim whatever the health); the easing follows every frame on scaled time.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Cameras;
using Engine.InputSystem;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Tools;

namespace Quillmere.Core;

public sealed partial class Obesity : Behaviour
{
    public const int BodyShapeCount = 5;
    static readonly int ObesityParameter = Animator.StringToHash("Obesity");
    static readonly int VelocityMultiplierParameter = Animator.StringToHash("VelocityMultiplier");

    public Vector2 characterSpeedRange = new(1f, 4f);
    public Vector2 animatorMultiplierSpeedRange = new(0.3f, 1f);
    public readonly float obesityChangeBlendShappeStateSpeed = 10f;
    public float spawnFootstepHealth = 0.8f;
    public Vector2 footstepSizeRange = new(0.4f, 1f);
    public Vector3 zeroObesityCameraOffset = new(0f, 14.5f, -12.2f);
    public Vector3 fullObesityCameraOffset = new(0f, 10.5f, -8.2f);
    public Animator? animator;
    public IdlerCharacterController? characterController;
    public Health? health;
    public Footstep[] footsteps = [];
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public BlendShapeState[] blendShapeStates = [];
    public VirtualCamera? virtualCamera;
    public FollowOffsetBody? followOffset;
    public Vector3 cameraOffset;
    public BlendShapeState currentBlendShapeState;
    [NonSerialized] bool subscribed;
    [NonSerialized] bool warnedEmptyTable;

    public Vector2 CharacterSpeedRange { get => characterSpeedRange; set => characterSpeedRange = value; }
    public Vector2 AnimatorMultiplierSpeedRange { get => animatorMultiplierSpeedRange; set => animatorMultiplierSpeedRange = value; }

    public void Construct(VirtualCamera virtualCamera)
    {
        this.virtualCamera = virtualCamera;
        followOffset = virtualCamera.IsAlive() ? virtualCamera.GetBody<FollowOffsetBody>() : null;
    }

    protected override void OnCreate()
    {
        animator = GetComponentInChildren<Animator>(true);
        characterController = GetComponent<IdlerCharacterController>();
        health = GetComponent<Health>();
        footsteps = GetComponentsInChildren<Footstep>(true);
    }

    protected override void OnEnable()
    {
        if (health is not null && !subscribed)
        {
            health.OnDamage += Health_OnDamage;
            health.OnHeal += Health_OnHeal;
            subscribed = true;
        }
        currentBlendShapeState = FirstState();
        foreach (var footstep in footsteps) footstep.IsSpawn = false;
        cameraOffset = zeroObesityCameraOffset;
    }

    protected override void OnDisable()
    {
        if (!subscribed || health is null) return;
        health.OnDamage -= Health_OnDamage;
        health.OnHeal -= Health_OnHeal;
        subscribed = false;
    }

    /// <summary>Normalised health: 1 full, 0 dead (below 0 inside a fatal hit's event).</summary>
    float N => health?.Normalized ?? 1f;

    void Health_OnDamage(object? sender, IDamage damage) => UpdateState();

    void Health_OnHeal(object? sender, EventArgs e) => UpdateState();

    void UpdateState()
    {
        var n = N;
        currentBlendShapeState = StateFor(n);
        if (n < spawnFootstepHealth)
        {
            var size = Helpers.ConvertRange(n, spawnFootstepHealth, 0f, footstepSizeRange.X, footstepSizeRange.Y);
            foreach (var footstep in footsteps)
            {
                footstep.IsSpawn = true;
                footstep.Size = size;
            }
        }
        else
        {
            foreach (var footstep in footsteps) footstep.IsSpawn = false;
        }
        cameraOffset = new Vector3(0f,
            Helpers.ConvertRange(n, 1f, 0f, zeroObesityCameraOffset.Y, fullObesityCameraOffset.Y),
            Helpers.ConvertRange(n, 1f, 0f, zeroObesityCameraOffset.Z, fullObesityCameraOffset.Z));
    }

    /// <summary>The first entry, in table order, whose threshold is at most n; the all-zero shape if none is.</summary>
    public BlendShapeState StateFor(float n)
    {
        for (var i = 0; i < blendShapeStates.Length; i++)
            if (blendShapeStates[i].health <= n) return blendShapeStates[i];
        return default;
    }

    // An empty table is bad content: the body stays at its rest shape instead of failing at every enable.
    BlendShapeState FirstState()
    {
        if (blendShapeStates.Length > 0) return blendShapeStates[0];
        if (!warnedEmptyTable)
        {
            warnedEmptyTable = true;
            Log.Warning($"Obesity on '{name}': the body-size table is empty; the body keeps its rest shape.");
        }
        return default;
    }

    protected override void OnUpdate()
    {
        var dt = Time.deltaTime;
        var n = N;

        if (skinnedMeshRenderer.IsAlive())
        {
            var t = Mathx.Clamp01(dt * obesityChangeBlendShappeStateSpeed);
            for (var i = 0; i < BodyShapeCount; i++)
            {
                var weight = skinnedMeshRenderer!.GetBlendShapeWeight(i);
                skinnedMeshRenderer.SetBlendShapeWeight(i, weight + (currentBlendShapeState[i] - weight) * t);
            }
        }

        if (animator is not null)
        {
            animator.SetFloat(ObesityParameter, Helpers.ToAnotherSystemValueClamp(n, 1f, 0.05f, 0f, 1f));
            animator.SetFloat(VelocityMultiplierParameter,
                Helpers.ConvertRange(n, 0f, 1f, animatorMultiplierSpeedRange.X, animatorMultiplierSpeedRange.Y));
        }

        if (characterController is not null)
            characterController.MaxStableMoveSpeed = Helpers.ToAnotherSystemValue(n, 1f, 0f, characterSpeedRange.Y, characterSpeedRange.X);

        if (followOffset.IsAlive())
        {
            var offset = followOffset!.FollowOffset;
            followOffset.FollowOffset = offset + (cameraOffset - offset) * Mathx.Clamp01(2f * dt);
        }

        if (Input.GetKeyDown(KeyCode.H)) health?.InflictDamage(new MeleeDamage(1f, null));
    }
}
