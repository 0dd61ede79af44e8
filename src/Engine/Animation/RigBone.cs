namespace Engine.Animation;

/// <summary>The bones a procedural rig poses.</summary>
public enum RigBone
{
    Hips,
    Spine,
    Head,
    LeftArm,
    RightArm,
    LeftHand,
    RightHand,
    LeftLeg,
    RightLeg,
    LeftFoot,
    RightFoot,
}
