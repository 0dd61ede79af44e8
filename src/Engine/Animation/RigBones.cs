// RigBones: which child transforms of a character are its bones. A bone can be assigned directly or is
// found by name anywhere below the rig's object (depth first, first match). Expected shape: the hips under
// the root, the spine under the hips, head and arms under the spine, each hand under its arm, legs under the
// hips, each foot under its leg; limbs hang along -Y at rest and the face looks along +Z. A missing bone only
// leaves its part of the pose out.
namespace Engine.Animation;

[Serializable]
public sealed class RigBones
{
    public const int Count = 11;

    public Transform? hips;
    public Transform? spine;
    public Transform? head;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftHand;
    public Transform? rightHand;
    public Transform? leftLeg;
    public Transform? rightLeg;
    public Transform? leftFoot;
    public Transform? rightFoot;

    public string hipsName = "Hips";
    public string spineName = "Spine";
    public string headName = "Head";
    public string leftArmName = "LeftArm";
    public string rightArmName = "RightArm";
    public string leftHandName = "LeftHand";
    public string rightHandName = "RightHand";
    public string leftLegName = "LeftLeg";
    public string rightLegName = "RightLeg";
    public string leftFootName = "LeftFoot";
    public string rightFootName = "RightFoot";

    public Transform? Get(RigBone bone) => bone switch
    {
        RigBone.Hips => hips,
        RigBone.Spine => spine,
        RigBone.Head => head,
        RigBone.LeftArm => leftArm,
        RigBone.RightArm => rightArm,
        RigBone.LeftHand => leftHand,
        RigBone.RightHand => rightHand,
        RigBone.LeftLeg => leftLeg,
        RigBone.RightLeg => rightLeg,
        RigBone.LeftFoot => leftFoot,
        RigBone.RightFoot => rightFoot,
        _ => null,
    };

    public void Set(RigBone bone, Transform? transform)
    {
        switch (bone)
        {
            case RigBone.Hips: hips = transform; break;
            case RigBone.Spine: spine = transform; break;
            case RigBone.Head: head = transform; break;
            case RigBone.LeftArm: leftArm = transform; break;
            case RigBone.RightArm: rightArm = transform; break;
            case RigBone.LeftHand: leftHand = transform; break;
            case RigBone.RightHand: rightHand = transform; break;
            case RigBone.LeftLeg: leftLeg = transform; break;
            case RigBone.RightLeg: rightLeg = transform; break;
            case RigBone.LeftFoot: leftFoot = transform; break;
            case RigBone.RightFoot: rightFoot = transform; break;
        }
    }

    public string NameOf(RigBone bone) => bone switch
    {
        RigBone.Hips => hipsName,
        RigBone.Spine => spineName,
        RigBone.Head => headName,
        RigBone.LeftArm => leftArmName,
        RigBone.RightArm => rightArmName,
        RigBone.LeftHand => leftHandName,
        RigBone.RightHand => rightHandName,
        RigBone.LeftLeg => leftLegName,
        RigBone.RightLeg => rightLegName,
        RigBone.LeftFoot => leftFootName,
        RigBone.RightFoot => rightFootName,
        _ => "",
    };

    /// <summary>Fills every unassigned (or destroyed) bone with the first transform of its name below root.</summary>
    public void FindMissing(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        for (var i = 0; i < Count; i++)
        {
            var bone = (RigBone)i;
            if (Get(bone).IsAlive()) continue;
            Set(bone, FindBelow(root, NameOf(bone)));
        }
    }

    static Transform? FindBelow(Transform t, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var child in t.Children)
        {
            if (child.gameObject.name == name) return child;
            var found = FindBelow(child, name);
            if (found is not null) return found;
        }
        return null;
    }
}
