// Obesity.BlendShapeState: one row of the body-size table: from which normalised health it applies, and the
// target weights of the body's blend shapes 0 to 4 (engine weight units, 0 to 100).
namespace Quillmere.Core;

public sealed partial class Obesity
{
    [Serializable]
    public struct BlendShapeState
    {
        public float health;
        public float ass;
        public float fat;
        public float bubble;
        public float max;
        public float sphere;

        public BlendShapeState(float health, float ass, float fat, float bubble, float max, float sphere)
        {
            this.health = health;
            this.ass = ass;
            this.fat = fat;
            this.bubble = bubble;
            this.max = max;
            this.sphere = sphere;
        }

        /// <summary>The target weight of blend shape 0 (ass) to 4 (sphere).</summary>
        public readonly float this[int shape] => shape switch
        {
            0 => ass,
            1 => fat,
            2 => bubble,
            3 => max,
            4 => sphere,
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "A body shape index is 0 to 4."),
        };
    }
}
