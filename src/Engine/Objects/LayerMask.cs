// LayerMask: named layers (0..31) and masks over them. The names are project settings shared by every world;
// a game registers its own layers once at start-up.
namespace Engine;

public readonly record struct LayerMask(int value)
{
    static readonly string[] names = new string[32];
    static readonly object gate = new();

    static LayerMask()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>Names a layer. Refuses indices outside 0..31 and a name already used by another layer.</summary>
    public static bool SetLayerName(int layer, string name)
    {
        if (layer is < 0 or > 31 || string.IsNullOrWhiteSpace(name))
        {
            Log.Error($"Cannot name layer {layer} '{name}': layers are 0..31 and need a name.");
            return false;
        }
        lock (gate)
        {
            var existing = Array.IndexOf(names, name);
            if (existing >= 0 && existing != layer)
            {
                Log.Error($"Layer name '{name}' is already used by layer {existing}.");
                return false;
            }
            names[layer] = name;
            return true;
        }
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (gate) return Array.IndexOf(names, name);
    }

    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31) return "";
        lock (gate) return names[layer] ?? "";
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var layer = NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }
}
