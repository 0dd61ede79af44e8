// SkinnedMeshRenderer: draws its mesh with blend-shape weights applied on the CPU.
// Contract: weights are in the mesh's frame units (0..100); `BakedMesh` is the mesh the host draws and is
// re-baked only when a weight or the source mesh changed since the last bake, so a body at rest costs
// nothing and its baked version stays put. Key decision: baking is lazy (on reading BakedMesh), into
// buffers that only grow, so a steady animation of weights allocates nothing.
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class SkinnedMeshRenderer : Renderer
{
    Mesh? mesh;
    float[] blendShapeWeights = [];
    [NonSerialized] Mesh? baked;
    [NonSerialized] Mesh? bakedSource;
    [NonSerialized] int bakedSourceVersion = -1;
    [NonSerialized] int weightsVersion;
    [NonSerialized] int bakedWeightsVersion = -1;
    [NonSerialized] bool warnedIndex;

    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>Sets the weight of blend shape index (0..100 for a shape with one frame at 100).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        var count = mesh?.blendShapeCount ?? 0;
        if (index < 0 || index >= count)
        {
            if (!warnedIndex)
                Log.Warning($"SkinnedMeshRenderer '{name}': blend shape {index} does not exist (the mesh has {count}); ignored.");
            warnedIndex = true;
            return;
        }
        if (!float.IsFinite(weight))
        {
            Log.Warning($"SkinnedMeshRenderer '{name}': blend shape weight {weight} is not a number; ignored.");
            return;
        }
        if (blendShapeWeights.Length < count) Array.Resize(ref blendShapeWeights, count);
        if (blendShapeWeights[index] == weight) return;
        blendShapeWeights[index] = weight;
        weightsVersion++;
    }

    /// <summary>The weight last set for blend shape index (0 if never set or out of range).</summary>
    public float GetBlendShapeWeight(int index) =>
        (uint)index < (uint)blendShapeWeights.Length ? blendShapeWeights[index] : 0f;

    /// <summary>The mesh the host draws: the source with the current weights applied, or null without a source.</summary>
    public Mesh? BakedMesh
    {
        get
        {
            if (mesh is null) return null;
            var sourceChanged = !ReferenceEquals(mesh, bakedSource) || mesh.version != bakedSourceVersion;
            if (baked is not null && !sourceChanged && bakedWeightsVersion == weightsVersion) return baked;
            baked ??= new Mesh { name = mesh.name + " (Baked)" };
            mesh.BakeInto(baked, blendShapeWeights, copyTopology: sourceChanged);
            bakedSource = mesh;
            bakedSourceVersion = mesh.version;
            bakedWeightsVersion = weightsVersion;
            return baked;
        }
    }

    /// <summary>Writes the source with the current weights applied into target.</summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (mesh is null) { target.Clear(); return; }
        mesh.BakeInto(target, blendShapeWeights, copyTopology: true);
    }

    protected override bool TryGetLocalBounds(out Bounds local)
    {
        var drawn = BakedMesh;
        local = drawn?.bounds ?? default;
        return drawn is not null && drawn.vertexCount > 0;
    }
}
