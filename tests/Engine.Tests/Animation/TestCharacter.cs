/*
 * Builds the humanoid that the animation tests pose: nested GameObjects with straight one-bone
 * limbs, an Animator with the given controller and, unless declined, a ProceduralRig. The
 * constructor works from the hips outward, because each bone needs its parent's Transform, and
 * tests later fetch bones by name through Bone. PlayerController supplies the parameters, layers
 * and shot transitions that those tests drive.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

/// <summary>A small humanoid: root with an animator and a rig, bones named as the rig expects.</summary>
internal sealed class TestCharacter
{
    public readonly GameObject Root;
    public readonly Animator Animator;
    public readonly ProceduralRig Rig;

    public TestCharacter(string name, AnimatorController controller, bool withRig = true)
    {
        Root = new GameObject(name);
        var hips = Bone("Hips", Root.transform, new Vector3(0, 1f, 0));
        var spine = Bone("Spine", hips, new Vector3(0, 0.3f, 0));
        Bone("Head", spine, new Vector3(0, 0.4f, 0));
        // The inner call creates the arm and returns it as the hand's parent. Offsets add up: the
        // shoulder is at 1 + 0.3 + 0.3 = 1.6 and the hand at 1.1.
        Bone("LeftHand", Bone("LeftArm", spine, new Vector3(-0.3f, 0.3f, 0)), new Vector3(0, -0.5f, 0));
        Bone("RightHand", Bone("RightArm", spine, new Vector3(0.3f, 0.3f, 0)), new Vector3(0, -0.5f, 0));
        Bone("LeftFoot", Bone("LeftLeg", hips, new Vector3(-0.15f, 0, 0)), new Vector3(0, -0.9f, 0));
        Bone("RightFoot", Bone("RightLeg", hips, new Vector3(0.15f, 0, 0)), new Vector3(0, -0.9f, 0));
        // The components come after the bones, and the rig after the animator and its controller,
        // so all of these exist when the rig is added.
        Animator = Root.AddComponent<Animator>();
        Animator.runtimeAnimatorController = controller;
        // Without a rig this field is null despite its non-nullable type, so such callers must not
        // use it.
        Rig = withRig ? Root.AddComponent<ProceduralRig>() : null!;
    }

    /// <summary>
    /// A misspelled bone name throws here with that name, rather than surfacing later as a null.
    /// </summary>
    public Transform Bone(string name) => Find(Root.transform, name) ?? throw new InvalidOperationException(name);

    static Transform Bone(string name, Transform parent, Vector3 local)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = local;
        return t;
    }

    /// <summary>
    /// Searches depth first and returns the first match, so bone names should be unique. The
    /// starting transform itself is not compared.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name) return c;
            if (Find(c, name) is { } f) return f;
        }
        return null;
    }

    /// <summary>The player's controller as the game builds it: locomotion floats, aim, two shot triggers, an IK layer.</summary>
    public static AnimatorController PlayerController()
    {
        var c = new AnimatorController("Player");
        c.AddFloat("InputMagnitude");
        c.AddFloat("InputHorizontal");
        c.AddFloat("InputVertical");
        c.AddFloat("Obesity");
        // Starts at 1 so the walk runs at full cadence unless a test changes it.
        c.AddFloat("VelocityMultiplier", 1f);
        c.AddBool("IsAim");
        c.AddTrigger("ShootingLeft");
        c.AddTrigger("ShootingRight");
        var baseLayer = c.AddLayer("Base Layer");
        var locomotion = baseLayer.stateMachine.AddState("Locomotion", new AnimationClip("Walk", 1f, isLooping: true));
        locomotion.speedParameter = "VelocityMultiplier";
        // Added second, which gives it index 1; IK callbacks that filter on the layer index depend
        // on this order.
        var upper = c.AddLayer("Upper", 1f, ikPass: true);
        var idle = upper.stateMachine.AddState("Idle", new AnimationClip("Idle", 1f, true));
        var shootLeft = upper.stateMachine.AddState("ShootLeft", new AnimationClip("ShootLeft", 0.3f));
        var shootRight = upper.stateMachine.AddState("ShootRight", new AnimationClip("ShootRight", 0.3f));
        upper.stateMachine.AddAnyStateTransition(shootLeft).WithDuration(0).AddCondition(AnimatorConditionMode.If, 0, "ShootingLeft");
        upper.stateMachine.AddAnyStateTransition(shootRight).WithDuration(0).AddCondition(AnimatorConditionMode.If, 0, "ShootingRight");
        shootLeft.AddTransition(idle).WithExitTime(1f).WithDuration(0.05f);
        shootRight.AddTransition(idle).WithExitTime(1f).WithDuration(0.05f);
        return c;
    }
}
