// BurgerLook: the life of a burger's body: it turns toward the player while the player is near (the engine's
// look-at, through an animator with a look-at pass on layer 1 and a rig whose spine is the burger's visual,
// so the drips turn with it) and, on the boss, its four cheese drips sway with its movement (Goo).
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Quillmere.Core;

namespace Quillmere.Content;

public static class BurgerLook
{
    /// <summary>How near the player must come before a burger turns toward it, in units.</summary>
    public const float LookRadius = 6f;

    public static void Attach(GameObject root, Transform visual, BurgerParts parts, NavMeshAgent agent)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(visual);
        ArgumentNullException.ThrowIfNull(parts);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = CreateAnimatorController();
        var rig = root.AddComponent<ProceduralRig>();
        rig.bones.spine = visual;
        rig.poseFromParameters = false;

        root.AddComponent<CharacterIK>();
        root.AddComponent<LookAtPlayerNearby>().radius = LookRadius;

        if (parts.GooBones.Count == 0) return;
        var goo = root.AddComponent<Goo>();
        goo.navMeshAgent = agent;
        var bones = new Goo.GooBone[parts.GooBones.Count];
        for (var i = 0; i < bones.Length; i++)
            bones[i] = new Goo.GooBone(parts.GooBones[i], BurgerParts.SuggestedGooXOffsetRange, BurgerParts.SuggestedGooZOffsetRange,
                BurgerParts.SuggestedGooYRotateRange);
        goo.bones = bones;
    }

    /// <summary>A base layer and a second layer whose IK pass carries the look-at.</summary>
    public static AnimatorController CreateAnimatorController()
    {
        var c = new AnimatorController("Burger");
        var baseLayer = c.AddLayer("Base Layer");
        baseLayer.stateMachine.AddState("Idle", new AnimationClip("Idle", 1f, isLooping: true));
        var look = c.AddLayer("Look", 1f, ikPass: true);
        look.stateMachine.AddState("Idle", new AnimationClip("Idle", 1f, isLooping: true));
        return c;
    }
}
