// VisualMaterials: the few shared materials the game's models draw with. Every model carries its colours
// in its vertices, so these are white "Standard" (lit) materials: one per family, shared by every copy, so
// the window batches all burgers (or all hearts) of one mesh into instanced calls. A renderer that tints
// itself (a hit flash) takes its own instance through Renderer.material and leaves these untouched.
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Content;

public static class VisualMaterials
{
    public const string LitShader = "Standard";

    static readonly Lazy<Material> body = new(() => Make("Player Body"));
    static readonly Lazy<Material> burger = new(() => Make("Burger"));
    static readonly Lazy<Material> heart = new(() => Make("Heart"));

    /// <summary>The player's body, limbs and face.</summary>
    public static Material Body => body.Value;

    /// <summary>Every burger layer, eye and drip.</summary>
    public static Material Burger => burger.Value;

    public static Material Heart => heart.Value;

    static Material Make(string name) => new(LitShader) { name = name, color = Color.white };
}
