// PlayerBodyParts: what PlayerBodyVisual built under the player's root, for the components that drive it.
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Quillmere.Content;

/// <param name="MeshRoot">Parent of everything drawn (the movement controller squashes it when crouching).</param>
/// <param name="Body">The soft pink body: 20 segments around, 564 triangles with the lips and cheeks (the whole
/// player with eyes, sprout and limbs: 1,448); its
/// mesh carries the seven blend shapes of <see cref="PlayerBodyShapes"/> in that order (0-4 body size,
/// 5-6 the kiss), each with one frame at weight 100.</param>
/// <param name="Animator">The animator on the root, with the controller of <see cref="PlayerBodyVisual.CreateAnimatorController"/>.</param>
/// <param name="Rig">The procedural rig on the root, its eleven bones assigned.</param>
/// <param name="Head">Head bone (turns to the look-at point); the eyes ride on it.</param>
/// <param name="LeftMuzzle">Point just past the left hand along the arm, where a shot leaves.</param>
/// <param name="RightMuzzle">Point just past the right hand along the arm.</param>
/// <param name="LeftFoot">Left foot bone; its sole touches the floor at the root's height at rest.</param>
/// <param name="Followers">The parts that keep to the body's surface as it changes shape (face, shoulders, hips).</param>
public sealed record PlayerBodyParts(
    Transform MeshRoot,
    SkinnedMeshRenderer Body,
    Animator Animator,
    ProceduralRig Rig,
    Transform Hips,
    Transform Spine,
    Transform Head,
    Transform LeftArm,
    Transform RightArm,
    Transform LeftHand,
    Transform RightHand,
    Transform LeftMuzzle,
    Transform RightMuzzle,
    Transform LeftLeg,
    Transform RightLeg,
    Transform LeftFoot,
    Transform RightFoot,
    IReadOnlyList<BlendShapeFollower> Followers)
{
    /// <summary>Height of the body's crown above the root at rest, in units.</summary>
    public const float Height = 1.66f;
}
