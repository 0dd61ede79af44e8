// BurgerParts: what BurgerVisual built under an enemy's root, for the components that animate or tint it.
using System.Numerics;
using Engine.Rendering;

namespace Quillmere.Content;

/// <param name="Body">All layers, eyes and seeds in one mesh (the first mesh renderer under the root, so an
/// enemy that takes "the first mesh renderer" flashes the whole burger). Simple burger: 644 triangles,
/// boss: 928, and 80 for each of its four drips.</param>
/// <param name="Renderers">Every renderer of the burger, the body first, then the drips (boss only): a hit
/// flash that should tint the drips too tints these.</param>
/// <param name="GooBones">The boss's four drip bones (one under each corner of the upper cheese, in turn), each
/// at local position zero under an anchor on the top cheese's corner; a goo-bone component may slide them
/// sideways and forwards and tilt them about their x axis. Empty for the simple burger.</param>
/// <param name="Height">Top of the bun above the root, in units.</param>
/// <param name="Radius">Widest reach of the layers from the root's axis (the cheese corners), in units.</param>
public sealed record BurgerParts(
    MeshRenderer Body,
    IReadOnlyList<Renderer> Renderers,
    IReadOnlyList<Engine.Transform> GooBones,
    float Height,
    float Radius)
{
    /// <summary>Ranges that suit the drips, for a goo-bone component: local x when moving fully left and right.</summary>
    public static readonly Vector2 SuggestedGooXOffsetRange = new(-0.07f, 0.07f);

    /// <summary>Local z standing and when moving ahead fast: the drips trail behind.</summary>
    public static readonly Vector2 SuggestedGooZOffsetRange = new(0f, -0.1f);

    /// <summary>Tilt in degrees about the bone's x axis at the two side extremes.</summary>
    public static readonly Vector2 SuggestedGooYRotateRange = new(-18f, 18f);

    /// <summary>The material shared by all burgers (white: the colours live in the vertices).</summary>
    public Material SharedMaterial => VisualMaterials.Burger;
}
