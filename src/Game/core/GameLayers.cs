// GameLayers: the physics layers the game's code and content agree on. The floor is on "Ground" (spawn
// and item rays look for it), characters' hit colliders on "Damageable" (spawn points keep clear of them).
using Engine;

namespace Quillmere.Core;

public static class GameLayers
{
    public const string Ground = "Ground";
    public const string Damageable = "Damageable";
    public const int GroundLayer = 8;
    public const int DamageableLayer = 9;

    /// <summary>Names the layers; layer names are project-wide, so this is safe to call from every scene build.</summary>
    public static void Register()
    {
        if (LayerMask.NameToLayer(Ground) != GroundLayer) LayerMask.SetLayerName(GroundLayer, Ground);
        if (LayerMask.NameToLayer(Damageable) != DamageableLayer) LayerMask.SetLayerName(DamageableLayer, Damageable);
    }
}
