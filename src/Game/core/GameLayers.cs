// GameLayers: the physics layers the game's code and content agree on. The floor is on "Ground" (spawn
// and item rays look for it), characters' hit colliders on "Damageable" (spawn points keep clear of them).
using Engine;
using Engine.Physics;

namespace Quillmere.Core;

public static class GameLayers
{
    public const string Ground = "Ground";
    public const string Damageable = "Damageable";
    public const int GroundLayer = 8;
    public const int DamageableLayer = 9;
    public const string Projectile = "Projectile";
    public const int ProjectileLayer = 10;

    /// <summary>Names the layers; layer names are project-wide, so this is safe to call from every scene build.</summary>
    public static void Register()
    {
        if (LayerMask.NameToLayer(Ground) != GroundLayer) LayerMask.SetLayerName(GroundLayer, Ground);
        if (LayerMask.NameToLayer(Damageable) != DamageableLayer) LayerMask.SetLayerName(DamageableLayer, Damageable);
        if (LayerMask.NameToLayer(Projectile) != ProjectileLayer) LayerMask.SetLayerName(ProjectileLayer, Projectile);
    }

    /// <summary>
    /// The current world's layer matrix: bullets, kisses and orbiting weapons ("Projectile") meet only hit
    /// colliders. Their hits never look at anything else, and a hundred bullets leaving one muzzle would
    /// otherwise pair with each other (and the floor) in every physics step.
    /// </summary>
    public static void ApplyCollisions()
    {
        for (var layer = 0; layer < 32; layer++)
            Physics.IgnoreLayerCollision(ProjectileLayer, layer, layer != DamageableLayer);
    }
}
