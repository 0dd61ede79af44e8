// One named blend shape of a mesh: frames of vertex and normal offsets at increasing weights.
namespace Engine.Rendering;

internal sealed class BlendShape
{
    public BlendShape(string name) => this.name = name;

    public readonly string name;
    public readonly List<BlendShapeFrame> frames = new();
}
