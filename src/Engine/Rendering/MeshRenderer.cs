// MeshRenderer: draws the mesh of the MeshFilter on its object; without a filter or a mesh it draws nothing.
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class MeshRenderer : Renderer
{
    [NonSerialized] MeshFilter? filter;

    /// <summary>The mesh to draw this frame, or null when there is none.</summary>
    public Mesh? drawnMesh
    {
        get
        {
            if (!filter.IsAlive() || filter!.gameObject != gameObject) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    protected override bool TryGetLocalBounds(out Bounds local)
    {
        var mesh = drawnMesh;
        local = mesh?.bounds ?? default;
        return mesh is not null && mesh.vertexCount > 0;
    }
}
