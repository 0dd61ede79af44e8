// Renderer: what every drawn component has: materials, shadow flags, a sorting order, a tint, and a place
// in the world's list of enabled renderers (the host draws only those).
// Contract: `sharedMaterial(s)` are the assets the renderer was given; the first read of `material(s)`
// replaces them by this renderer's own copies, so changing them never touches other renderers. A copy
// of the object (Instantiate) shares the assets and makes its own instances again on first use.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public abstract class Renderer : Behaviour
{
    Material?[] materialSlots = [];
    [NonSerialized] bool[] ownedSlots = [];

    /// <summary>Casts a shadow onto lit surfaces (the host's shadow pass).</summary>
    public bool castShadows = true;

    public bool receiveShadows = true;

    /// <summary>Draws a soft round shadow on the ground under the object (characters).</summary>
    public bool blobShadow;

    /// <summary>Draw order among transparent and sprite renderers: higher draws later, on top.</summary>
    public int sortingOrder;

    /// <summary>
    /// Multiplies the material's colour where this renderer is drawn (white draws the material as it is).
    /// Per renderer and outside the material, so a tinted renderer keeps sharing its material, and its
    /// batched draw, with every other renderer of that material.
    /// </summary>
    public Color tint = Color.white;

    public Material? sharedMaterial
    {
        get => materialSlots.Length > 0 ? materialSlots[0] : null;
        set
        {
            if (materialSlots.Length == 0) { materialSlots = [value]; ownedSlots = [false]; return; }
            EnsureOwnedSlots();
            materialSlots[0] = value;
            ownedSlots[0] = false;
        }
    }

    public Material?[] sharedMaterials
    {
        get => (Material?[])materialSlots.Clone();
        set
        {
            materialSlots = value is null ? [] : (Material?[])value.Clone();
            ownedSlots = new bool[materialSlots.Length];
        }
    }

    /// <summary>This renderer's own material: made from the shared one on first use (a default one if there is none).</summary>
    public Material material
    {
        get
        {
            if (materialSlots.Length == 0) { materialSlots = [null]; ownedSlots = [false]; }
            return OwnSlot(0);
        }
        set => sharedMaterial = value;
    }

    /// <summary>Copies of every slot's material, made this renderer's own (see material).</summary>
    public Material[] materials
    {
        get
        {
            var result = new Material[materialSlots.Length];
            for (var i = 0; i < result.Length; i++) result[i] = OwnSlot(i);
            return result;
        }
        set => sharedMaterials = value;
    }

    /// <summary>The materials as they are drawn, without making instances (for the host).</summary>
    public ReadOnlySpan<Material?> GetDrawnMaterials() => materialSlots;

    Material OwnSlot(int i)
    {
        EnsureOwnedSlots();
        if (ownedSlots[i] && materialSlots[i] is { } own) return own;
        var source = materialSlots[i];
        var instance = source is null
            ? new Material(ShaderLibrary.DefaultShader) { name = "Default (Instance)" }
            : new Material(source) { name = source.name + " (Instance)" };
        materialSlots[i] = instance;
        ownedSlots[i] = true;
        return instance;
    }

    void EnsureOwnedSlots()
    {
        if (ownedSlots.Length != materialSlots.Length) Array.Resize(ref ownedSlots, materialSlots.Length);
    }

    /// <summary>The box around what is drawn, in world space (empty at the object's position when nothing is).</summary>
    public Bounds bounds
    {
        get
        {
            if (!TryGetLocalBounds(out var local)) return new Bounds(transform.position, Vector3.Zero);
            return TransformBounds(local, transform.localToWorldMatrix);
        }
    }

    /// <summary>The drawn content's box in the object's own space; false when nothing is drawn.</summary>
    protected abstract bool TryGetLocalBounds(out Bounds local);

    internal static Bounds TransformBounds(Bounds local, Matrix4x4 matrix)
    {
        var centre = Vector3.Transform(local.center, matrix);
        var e = local.extents;
        // The world extents of a transformed box: each axis sums the absolute contributions of the local extents.
        var x = MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z;
        var y = MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z;
        var z = MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z;
        return new Bounds(centre, new Vector3(x, y, z) * 2f);
    }

    internal override void WireEnable() => RenderingSystem.For(this).Add(this);

    internal override void WireDisable() => RenderingSystem.For(this).Remove(this);
}
