// MeshFilter: holds the mesh a MeshRenderer on the same object draws.
// Contract: `sharedMesh` is the asset; reading `mesh` gives this filter's own copy (made on first read),
// and assigning `mesh` hands the filter a mesh it then draws as is (procedural meshes are given this way
// and refilled every frame).
namespace Engine.Rendering;

public sealed class MeshFilter : Component
{
    Mesh? meshAsset;
    [NonSerialized] bool ownsMesh;

    public Mesh? sharedMesh
    {
        get => meshAsset;
        set { meshAsset = value; ownsMesh = false; }
    }

    public Mesh mesh
    {
        get
        {
            if (ownsMesh && meshAsset is not null) return meshAsset;
            meshAsset = meshAsset is null ? new Mesh() : new Mesh(meshAsset) { name = meshAsset.name + " (Instance)" };
            ownsMesh = true;
            return meshAsset;
        }
        set { meshAsset = value; ownsMesh = value is not null; }
    }
}
