using RlMesh = Raylib_cs.Mesh;

namespace Engine.Desktop.Rendering;

/// <summary>An engine mesh as uploaded to the GPU, with the version it was uploaded at.</summary>
public sealed class GpuMesh
{
    public RlMesh mesh;
    public int version;
    public int lastUsed;
    public bool uploaded;
    public bool indexed;
    public int indexCount;
}
