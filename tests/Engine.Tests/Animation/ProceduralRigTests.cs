/*
 * Steps a small humanoid through World.Step and checks the pose ProceduralRig leaves on its bones
 * while walking, strafing, aiming, recoiling, looking at a point and reaching with a hand. Most
 * tests get a world and a character from Hero, set Animator parameters or add a LookAtDriver, step
 * by Dt and then read bone transforms or rig fields. Parameters take effect in the pose only after
 * a step, so the order is set, step, read. Thresholds rest on the bone offsets and parameter
 * defaults in TestCharacter, and a change there can shift results here.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;

namespace Engine.Tests.Animation;

public class ProceduralRigTests
{
    /// <summary>
    /// Thirty steps make one second. The loop counts depend on it: 15 steps are half a second and
    /// 60 are two seconds.
    /// </summary>
    const float Dt = 1f / 30f;

    /// <summary>
    /// Passes look-at and left-hand goals to the animator from inside the IK pass. Tests change the
    /// fields between steps, and the next pass picks them up.
    /// </summary>
    sealed class LookAtDriver : Behaviour
    {
        public Vector3 Target;
        public float Weight = 1f;
        public bool ReachLeft;
        public Vector3 LeftGoal;
        protected override void OnIKPass(int layerIndex)
        {
            // Index 1 is the "Upper" layer, the one PlayerController adds with ikPass on; the base
            // layer has index 0.
            if (layerIndex != 1) return;
            var a = GetComponent<Animator>()!;
            a.SetLookAtWeight(Weight, 0f, 1f);
            a.SetLookAtPosition(Target);
            // With ReachLeft off no hand goal is sent, so the look-at tests leave the arm alone.
            if (!ReachLeft) return;
            a.SetIKPositionWeight(AvatarIKGoal.LeftHand, Weight);
            a.SetIKPosition(AvatarIKGoal.LeftHand, LeftGoal);
        }
    }

    static (World, TestCharacter) Hero(string name = "rig hero")
    {
        // GameObject constructors take no world argument, so the world is made current before the
        // character is built.
        var world = new World().MakeCurrent();
        return (world, new TestCharacter(name, TestCharacter.PlayerController()));
    }

    // The extremes of one bone's world position, relative to the hips, over about two walk cycles.
    static (Vector3 min, Vector3 max, float maxAngle) Sweep(World world, TestCharacter hero, string bone, int frames = 40)
    {
        var t = hero.Bone(bone);
        var hips = hero.Bone("Hips");
        // Inverted limits let the first sample replace both. With zero frames they would come back
        // inverted.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var maxAngle = 0f;
        for (var i = 0; i < frames; i++)
        {
            world.Step(Dt);
            // Subtracting the hips removes their own sinking and shifting, leaving only the
            // movement of the limb.
            var p = t.position - hips.position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            // The angle is that of the parent of the named bone: LeftLeg for "LeftFoot", LeftArm
            // for "LeftHand". Limbs rest at identity, so it is the turn away from rest.
            maxAngle = MathF.Max(maxAngle, QuaternionMath.Angle(Quaternion.Identity, t.parent!.localRotation));
        }
        return (min, max, maxAngle);
    }

    [Fact]
    public void Walking_keeps_the_standing_foot_on_the_floor_and_lifts_each_foot_in_turn()
    {
        var (world, hero) = Hero();
        hero.Animator.SetFloat("InputMagnitude", 1f);
        hero.Animator.SetFloat("InputVertical", 1f);
        var left = hero.Bone("LeftFoot");
        var right = hero.Bone("RightFoot");
        // One height serves both feet, since both are built at 1 - 0.9 = 0.1.
        var rest = left.position.Y;
        float leftHigh = 0f, rightHigh = 0f;
        var alternations = 0;
        var lastUp = 0;
        for (var i = 0; i < 60; i++)
        {
            world.Step(Dt);
            var l = left.position.Y - rest;
            var r = right.position.Y - rest;
            // One foot is always down: the hips sink by what the spread legs would lift it.
            Assert.True(MathF.Abs(MathF.Min(l, r)) < 1e-3f, $"frame {i}: lower foot {MathF.Min(l, r)} from the floor");
            leftHigh = MathF.Max(leftHigh, l);
            rightHigh = MathF.Max(rightHigh, r);
            // -1 means the left foot is up, 1 the right, 0 neither by more than 0.03. A zero
            // leaves lastUp as it was, so a foot lifting twice in a row is not counted, and the
            // first lift only sets lastUp: left, right, left, right scores 3.
            var up = l > 0.03f ? -1 : r > 0.03f ? 1 : 0;
            if (up != 0 && up != lastUp) { if (lastUp != 0) alternations++; lastUp = up; }
        }
        Assert.True(leftHigh > 0.05f && rightHigh > 0.05f, $"lifts {leftHigh} {rightHigh}");
        Assert.True(alternations >= 3, $"feet alternated {alternations} times in two seconds");
    }

    [Fact]
    public void Without_the_parameter_pose_the_look_at_turn_holds_steady_and_goes_back_to_rest()
    {
        var (world, hero) = Hero();
        // With the parameter pose off, a look-at applied on top of last frame's rotation would add
        // up. Comparing the head after one step and after eleven exposes that.
        hero.Rig.poseFromParameters = false;
        var driver = hero.Root.AddComponent<LookAtDriver>();
        driver.Target = new Vector3(5f, 1.3f, 0f); // to the right, at chest height
        driver.Weight = 0.5f;
        var head = hero.Bone("Head");
        var rest = head.localRotation;
        world.Step(Dt);
        var once = head.localRotation;
        Assert.True(QuaternionMath.Angle(rest, once) > 5f, "the look-at turns the head");
        for (var i = 0; i < 10; i++) world.Step(Dt);
        Assert.True(QuaternionMath.Angle(once, head.localRotation) < 0.01f, "the same turn every frame, not a growing one");
        // One step at zero weight must be enough to return the head to the rotation read before
        // the first step.
        driver.Weight = 0f;
        world.Step(Dt);
        Assert.True(QuaternionMath.Angle(rest, head.localRotation) < 0.01f);
    }

    [Fact]
    public void Standing_still_keeps_the_legs_at_rest()
    {
        var (world, hero) = Hero();
        var (min, max, angle) = Sweep(world, hero, "LeftFoot");
        Assert.True(angle < 0.5f, $"leg turned {angle} degrees while standing");
        Assert.True((max - min).Length() < 0.01f);
    }

    [Fact]
    public void Walking_forward_swings_legs_and_arms_along_z_and_strafing_swings_them_along_x()
    {
        var (world, hero) = Hero();
        hero.Animator.SetFloat("InputMagnitude", 1f);
        hero.Animator.SetFloat("InputVertical", 1f);
        var (min, max, legAngle) = Sweep(world, hero, "LeftFoot");
        // The two limits agree with each other: the leg is 0.9 long, and a swing of 20 degrees to
        // either side moves the foot 2 * 0.9 * sin(20°), about 0.62, along z. For the 0.5 arm, 15
        // degrees gives about 0.26.
        Assert.True(legAngle > 20f, $"leg swing {legAngle}");
        Assert.True(max.Z - min.Z > 0.5f, $"foot moved {max.Z - min.Z} along z");
        Assert.True(max.X - min.X < 0.1f);
        var (armMin, armMax, armAngle) = Sweep(world, hero, "LeftHand");
        Assert.True(armAngle > 15f && armMax.Z - armMin.Z > 0.2f);

        hero.Animator.SetFloat("InputVertical", 0f);
        hero.Animator.SetFloat("InputHorizontal", 1f);
        // The result is dropped on purpose. These five steps let the pose change from forward to
        // sideways, so leftover z movement does not widen the extremes measured next.
        Sweep(world, hero, "LeftFoot", 5);
        (min, max, _) = Sweep(world, hero, "LeftFoot");
        Assert.True(max.X - min.X > 0.5f, $"strafing foot moved {max.X - min.X} along x");
        Assert.True(max.Z - min.Z < 0.1f);
    }

    [Fact]
    public void Arm_counter_swings_the_leg_of_its_side()
    {
        var (world, hero) = Hero();
        hero.Animator.SetFloat("InputMagnitude", 1f);
        hero.Animator.SetFloat("InputVertical", 1f);
        var foot = hero.Bone("LeftFoot");
        var hand = hero.Bone("LeftHand");
        var hips = hero.Bone("Hips");
        // A score, not a count: each frame adds one when foot and hand are on opposite sides of
        // the hips and takes one away when they are on the same side. Frames with the foot within
        // 0.1 of the hips are ignored, because the sign means little near the crossing.
        var opposite = 0;
        for (var i = 0; i < 40; i++)
        {
            world.Step(Dt);
            var footZ = foot.position.Z - hips.position.Z;
            var handZ = hand.position.Z - hips.position.Z;
            if (MathF.Abs(footZ) > 0.1f && MathF.Sign(footZ) != MathF.Sign(handZ)) opposite++;
            else if (MathF.Abs(footZ) > 0.1f) opposite--;
        }
        Assert.True(opposite > 10, $"score {opposite}");
    }

    /// <summary>
    /// Fifteen steps are half a second, so the phase is 1.6 * 0.5 * multiplier: 0.8, 0.4 and 0.
    /// Each value stays below one full cycle, so the check does not depend on how the phase
    /// continues after 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(0.5f, 0.4f)]
    [InlineData(0f, 0f)]
    public void Cadence_follows_the_velocity_multiplier(float multiplier, float cyclesAfterHalfSecond)
    {
        var (world, hero) = Hero();
        hero.Animator.SetFloat("InputMagnitude", 1f);
        hero.Animator.SetFloat("VelocityMultiplier", multiplier);
        for (var i = 0; i < 15; i++) world.Step(Dt);
        Assert.Equal(cyclesAfterHalfSecond, hero.Rig.walkPhase, 3); // 1.6 cycles per second by default
    }

    [Fact]
    public void Obesity_makes_the_hips_waddle()
    {
        // Each call builds its own world and character, so the second run does not inherit the
        // walk phase or parameters of the first.
        float HipRoll(float obesity)
        {
            var (world, hero) = Hero();
            hero.Animator.SetFloat("InputMagnitude", 1f);
            hero.Animator.SetFloat("Obesity", obesity);
            var hips = hero.Bone("Hips");
            var roll = 0f;
            for (var i = 0; i < 40; i++)
            {
                world.Step(Dt);
                // The sideways tilt is read from where the hips' up axis points: (0.174, 0.985) in
                // x and y is a roll of 10 degrees. A pure forward pitch leaves x at 0 and counts
                // as no roll.
                var up = Vector3.Transform(Vector3.UnitY, hips.localRotation);
                roll = MathF.Max(roll, MathF.Abs(MathF.Atan2(up.X, up.Y)) * Mathx.Rad2Deg);
            }
            return roll;
        }
        Assert.True(HipRoll(0f) < 0.5f);
        Assert.True(HipRoll(1f) > 10f);
    }

    [Fact]
    public void Aiming_raises_the_arms_forward_and_a_shot_trigger_kicks_its_arm()
    {
        var (world, hero) = Hero();
        var hand = hero.Bone("RightHand");
        var arm = hero.Bone("RightArm");
        hero.Animator.SetBool("IsAim", true);
        for (var i = 0; i < 15; i++) world.Step(Dt);
        // Compared without tolerance, so the weight has to arrive at exactly 1 within half a
        // second, not merely approach it.
        Assert.Equal(1f, hero.Rig.aimWeight);
        // At rest the hand hangs at (0, -0.5, 0) from the shoulder; raised straight forward it
        // would be at (0, 0, 0.5).
        var reach = hand.position - arm.position;
        Assert.True(reach.Z > 0.4f && MathF.Abs(reach.Y) < 0.15f, $"hand at {reach} from the shoulder");

        var before = hand.position;
        hero.Animator.SetTrigger("ShootingRight"); // consumed by a transition in the same frame
        world.Step(Dt);
        Assert.False(hero.Animator.GetBool("ShootingRight"));
        // The trigger already reads false here, yet the recoil must have registered in that same
        // step, and on the right arm alone.
        Assert.True(hero.Rig.recoilRight > 0.5f);
        Assert.Equal(0f, hero.Rig.recoilLeft);
        Assert.True(hand.position.Y > before.Y + 0.05f, "the kick lifts the hand");
        for (var i = 0; i < 30; i++) world.Step(Dt);
        Assert.True(hero.Rig.recoilRight < 0.01f);
    }

    /// <summary>
    /// The target is 45 degrees off, so the angle left over should be 45 * (1 - weight): 0, 22.5
    /// and 45. The ranges sit around those values.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 2f)]
    [InlineData(0.5f, 20f, 25f)]
    [InlineData(0f, 44f, 46f)]
    public void Head_turns_toward_the_look_at_point_by_the_weight(float weight, float minError, float maxError)
    {
        var (world, hero) = Hero();
        var driver = hero.Root.AddComponent<LookAtDriver>();
        var head = hero.Bone("Head");
        // Taken from the head's position before the step and at the same height, so only a
        // sideways turn is asked for.
        driver.Target = head.position + new Vector3(3f, 0f, 3f); // 45 degrees to the right
        driver.Weight = weight;
        world.Step(Dt);
        var error = VectorMath.Angle(head.forward, driver.Target - head.position);
        Assert.InRange(error, minError, maxError);
    }

    [Fact]
    public void Head_turn_is_clamped_and_the_hand_reaches_its_goal()
    {
        var (world, hero) = Hero();
        var driver = hero.Root.AddComponent<LookAtDriver>();
        var head = hero.Bone("Head");
        // The target is 180 degrees away, so the clamp decides the result. The angle is unsigned,
        // which lets the head turn to either side.
        driver.Target = head.position + new Vector3(0f, 0f, -5f); // straight behind
        driver.ReachLeft = true;
        var shoulder = hero.Bone("LeftArm").position;
        // The arm is one 0.5 bone with no elbow, so turning it can only bring the hand to points
        // exactly that far from the shoulder. This goal is at that distance.
        driver.LeftGoal = shoulder + new Vector3(0f, 0f, 0.5f);
        world.Step(Dt);
        Assert.InRange(VectorMath.Angle(head.forward, Vector3.UnitZ), 88f, 92f); // default clamp: at most 90 degrees
        Assert.True(Vector3.Distance(hero.Bone("LeftHand").position, driver.LeftGoal) < 0.01f);
    }

    [Fact]
    public void Disabling_the_rig_puts_the_rest_pose_back()
    {
        var (world, hero) = Hero();
        var leg = hero.Bone("LeftLeg");
        hero.Animator.SetFloat("InputMagnitude", 1f);
        for (var i = 0; i < 5; i++) world.Step(Dt);
        Assert.NotEqual(Quaternion.Identity, leg.localRotation);
        // The rest pose must be back as soon as the property is set, before another step, and the
        // step that follows must not pose the leg again.
        hero.Rig.enabled = false;
        Assert.Equal(Quaternion.Identity, leg.localRotation);
        world.Step(Dt);
        Assert.Equal(Quaternion.Identity, leg.localRotation);
    }
    [Fact]
    public void A_copy_of_a_template_poses_its_own_bones_with_its_own_parameters()
    {
        var world = new World().MakeCurrent();
        var template = GameObject.CreateTemplate("hero template");
        var bones = new GameObject("Hips", template.transform);
        new GameObject("LeftLeg", bones.transform).transform.localPosition = new Vector3(-0.15f, 0, 0);
        template.AddComponent<Animator>().runtimeAnimatorController = TestCharacter.PlayerController();
        var rig = template.AddComponent<ProceduralRig>();
        // This points at the template's own leg. Each copy must end up with a reference to its own
        // leg instead, which the IsChildOf checks below confirm.
        rig.bones.leftLeg = bones.transform.GetChild(0); // assigned, not found by name

        var first = Object.Instantiate(template);
        var second = Object.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        // Only the first copy is told to walk, so a moving second leg or a nonzero second
        // parameter would reveal state shared between copies.
        first.GetComponent<Animator>()!.SetFloat("InputMagnitude", 1f);
        for (var i = 0; i < 5; i++) world.Step(Dt);

        var firstLeg = first.GetComponent<ProceduralRig>()!.GetBone(RigBone.LeftLeg)!;
        var secondLeg = second.GetComponent<ProceduralRig>()!.GetBone(RigBone.LeftLeg)!;
        Assert.True(firstLeg.IsChildOf(first.transform));
        Assert.True(secondLeg.IsChildOf(second.transform));
        Assert.True(QuaternionMath.Angle(Quaternion.Identity, firstLeg.localRotation) > 5f);
        Assert.True(QuaternionMath.Angle(Quaternion.Identity, secondLeg.localRotation) < 0.5f);
        Assert.Equal(0f, second.GetComponent<Animator>()!.GetFloat("InputMagnitude"));
        Assert.Equal(Quaternion.Identity, bones.transform.GetChild(0).localRotation); // the template never runs
    }
}
