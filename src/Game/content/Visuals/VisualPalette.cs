// VisualPalette: the colours of the game's models, in one place so they read as one family.
using Engine.Mathematics;

namespace Quillmere.Content;

/// <summary>
/// Holds fixed RGBA values, all with alpha 1, that get baked into mesh vertices; the shared
/// materials are white, so a model's hue comes from here and not from its material.
/// </summary>
internal static class VisualPalette
{
    /// <summary>
    /// Body, arms, hands and legs share this value, so the separate limb meshes match the surface
    /// they sit against.
    /// </summary>
    public static readonly Color BodyPink = new(1.00f, 0.56f, 0.74f, 1f);
    public static readonly Color BlushPink = new(1.00f, 0.40f, 0.56f, 1f);
    /// <summary>
    /// Also colours the sprout's stalk and tip, so a change here alters more than the feet.
    /// </summary>
    public static readonly Color FootPink = new(0.93f, 0.30f, 0.55f, 1f);
    public static readonly Color Lips = new(0.80f, 0.10f, 0.30f, 1f);
    /// <summary>
    /// Also used for the small glint in front of each pupil.
    /// </summary>
    public static readonly Color EyeWhite = new(1f, 1f, 1f, 1f);
    public static readonly Color Pupil = new(0.10f, 0.07f, 0.12f, 1f);

    public static readonly Color BunTop = new(0.93f, 0.58f, 0.22f, 1f);
    public static readonly Color BunToasted = new(0.78f, 0.42f, 0.14f, 1f);
    public static readonly Color BunBottom = new(0.95f, 0.66f, 0.32f, 1f);
    public static readonly Color Sesame = new(1.00f, 0.96f, 0.82f, 1f);
    public static readonly Color Patty = new(0.40f, 0.20f, 0.10f, 1f);
    public static readonly Color PattyEdge = new(0.30f, 0.14f, 0.07f, 1f);
    public static readonly Color Cheese = new(1.00f, 0.80f, 0.12f, 1f);
    public static readonly Color Lettuce = new(0.36f, 0.78f, 0.20f, 1f);
    public static readonly Color LettuceEdge = new(0.22f, 0.60f, 0.12f, 1f);
    public static readonly Color Tomato = new(0.90f, 0.18f, 0.12f, 1f);
    public static readonly Color Brow = new(0.25f, 0.12f, 0.05f, 1f);

    public static readonly Color HeartRed = new(0.92f, 0.10f, 0.20f, 1f);
    public static readonly Color HeartShine = new(1.00f, 0.55f, 0.60f, 1f);
}
