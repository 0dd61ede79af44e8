// Enemy: an enemy's identity and its reactions. Contract: a bullet hit shows the hit effect where the
// bullet is and, if the enemy lives on, flashes red 0.8; a melee hit flashes red 0.9; death shows the
// death effect, despawns the enemy through the factory and raises the class-wide OnDie once with the
// enemy as sender. Effects come from the object pool and go back after 3 s of game time.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Pooling;
using Engine.Rendering;
using Engine.Tweening;

namespace Quillmere.Core;

public sealed class Enemy : Character
{
    public const float EffectLifetime = 3f;
    public const float FlashSeconds = 0.1f;

    public EnemyTypes type;
    public MeshRenderer? meshRenderer;
    public ParticleSystem? bulletHitFX;
    public ParticleSystem? dieFX;
    public Health? health;
    public Damageable? damageable;
    public CharacterFactory? characterFactory;
    public KamikazeAction? kamikazeAction;
    [NonSerialized] bool subscribed;
    [NonSerialized] IDamage? lastHit;

    public static event EventHandler? OnDie;

    public EnemyTypes Type => type;

    public void Construct(CharacterFactory factory)
    {
        characterFactory = factory;
        health = GetComponent<Health>();
        kamikazeAction = GetComponent<KamikazeAction>();
        kamikazeAction?.Initialize(gameObject, health);
        damageable = GetComponentInChildren<Damageable>(true);
        meshRenderer = GetComponentInChildren<MeshRenderer>(true);
    }

    protected override void OnEnable()
    {
        if (subscribed || health is null) return;
        health.OnDie += Health_OnDie;
        health.OnDamage += Health_OnDamage;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed || health is null) return;
        health.OnDie -= Health_OnDie;
        health.OnDamage -= Health_OnDamage;
        subscribed = false;
    }

    void Health_OnDie(object? sender, EventArgs e)
    {
        if (dieFX is not null)
            ObjectPool.Despawn(ObjectPool.Spawn(dieFX.gameObject, transform.position, Quaternion.Identity), EffectLifetime);
        characterFactory?.DespawnEnemy(this);
        RunStats.Add(MatchFigures.Kills);
        RunStats.Add(MatchFigures.KillCause(lastHit));
        OnDie?.Invoke(this, EventArgs.Empty);
    }

    void Health_OnDamage(object? sender, IDamage data)
    {
        lastHit = data;
        switch (data)
        {
            case BulletDamage bullet:
                if (bulletHitFX is not null && bullet.bullet.IsAlive())
                    ObjectPool.Despawn(ObjectPool.Spawn(bulletHitFX.gameObject, bullet.bullet!.transform.position, Quaternion.Identity), EffectLifetime);
                if (health is not null && health.CurrentHealth > 0f) Flash(0.8f);
                break;
            case MeleeDamage:
                if (health is not null && health.CurrentHealth > 0f) Flash(0.9f);
                break;
        }
    }

    // The flash tints the renderer rather than colouring a material of its own: the burgers keep sharing
    // their material and are still drawn together in the window, and the tint tweens make no closure.
    void Flash(float red)
    {
        if (!meshRenderer.IsAlive()) return;
        Tweens.Sequence()
            .Append(meshRenderer!.DoTint(new Color(red, 0f, 0f, 1f), FlashSeconds))
            .Append(meshRenderer!.DoTint(Color.white, FlashSeconds));
    }
}
