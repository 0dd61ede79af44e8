// HeartParts: what HeartVisual built under a healing item's root.
using Engine;
using Engine.Rendering;

namespace Quillmere.Content;

/// <param name="Model">The heart's own transform: tilted back to face the game camera, floating above the root.</param>
/// <param name="Renderer">The heart (240 triangles), drawn with the shared heart material.</param>
public sealed record HeartParts(Transform Model, MeshRenderer Renderer);
