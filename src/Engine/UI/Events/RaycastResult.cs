using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer hit: the graphic, its object and canvas, where (screen pixels) and how deep in the
/// drawing order (0 is the topmost hit). An empty result has no gameObject.</summary>
public readonly record struct RaycastResult(GameObject? gameObject, Graphic? graphic, Canvas? canvas, Vector2 screenPosition, int depth)
{
    public bool isValid => gameObject is not null;
}
