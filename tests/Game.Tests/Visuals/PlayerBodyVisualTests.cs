/*
 * Checks the procedurally built player body: its mesh and blend shapes, the bones and muzzles, the
 * fit of the eyes and the poses for rest, walking and aiming. Mesh-only tests read
 * PlayerBodyVisual.BodyMesh directly. The others call BuildOnFloor for a fresh world with an
 * instantiated player, set blend weights or animator parameters, step the world, and only then
 * measure the result with MeshChecks. The order matters, because those measurements read the baked
 * mesh and the posed transforms.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Content;

namespace Game.Tests.Visuals;

public class PlayerBodyVisualTests
{
    /// <summary>
    /// BuildOnFloor creates no floor object: the floor is just this height, where the player's
    /// origin is placed. As it is not zero, a check that confused local with world height would
    /// fail.
    /// </summary>
    const float FloorTop = 10f;
    const float Dt = 0.02f;

    /// <summary>
    /// Builds the body on a template and returns an instantiated copy of it, so the tests exercise
    /// references that have been through instantiation. The parts are looked up again on the copy,
    /// not taken from the result of Build.
    /// </summary>
    static (World world, GameObject player, PlayerBodyParts parts) BuildOnFloor()
    {
        var world = new World().MakeCurrent();
        var template = GameObject.CreateTemplate("player template");
        PlayerBodyVisual.Build(template);
        var player = Engine.Object.Instantiate(template, new Vector3(3f, FloorTop, -2f), Quaternion.Identity);
        // Parts of the copy, found the way the game's components find them.
        var rig = player.GetComponent<ProceduralRig>()!;
        var body = player.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // An unbound bone or a missing name throws here, so a broken build stops in the set-up
        // instead of surfacing later as a null part.
        Transform Bone(RigBone b) => rig.GetBone(b) ?? throw new InvalidOperationException($"{b} not bound");
        Transform Named(string n) => player.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == n);
        var parts = new PlayerBodyParts(Named("Mesh Root"), body, player.GetComponent<Animator>()!, rig,
            Bone(RigBone.Hips), Bone(RigBone.Spine), Bone(RigBone.Head), Bone(RigBone.LeftArm), Bone(RigBone.RightArm),
            Bone(RigBone.LeftHand), Bone(RigBone.RightHand), Named("LeftMuzzle"), Named("RightMuzzle"),
            Bone(RigBone.LeftLeg), Bone(RigBone.RightLeg), Bone(RigBone.LeftFoot), Bone(RigBone.RightFoot),
            player.GetComponentsInChildren<BlendShapeFollower>(true));
        return (world, player, parts);
    }

    [Fact]
    public void The_body_mesh_carries_the_five_body_shapes_then_the_two_kiss_shapes_each_with_one_frame_at_100()
    {
        var mesh = PlayerBodyVisual.BodyMesh;
        Assert.Equal(7, mesh.blendShapeCount);
        for (var i = 0; i < 7; i++)
        {
            // The order is part of the contract, since weights are set by index: the other tests
            // here pass 0 to 6 straight to SetBlendShapeWeight.
            Assert.Equal(PlayerBodyShapes.All[i], mesh.GetBlendShapeName(i));
            Assert.Equal(1, mesh.GetBlendShapeFrameCount(i));
            Assert.Equal(100f, mesh.GetBlendShapeFrameWeight(i, 0));
        }
        Assert.Equal(PlayerBodyShapes.KissLipsIndex, mesh.GetBlendShapeIndex(PlayerBodyShapes.KissLips));
        Assert.Equal(PlayerBodyShapes.KissCheeksIndex, mesh.GetBlendShapeIndex(PlayerBodyShapes.KissCheeks));
    }

    [Fact]
    public void The_body_is_a_closed_outward_facing_bean_of_modest_size()
    {
        var mesh = PlayerBodyVisual.BodyMesh;
        // A positive volume shows that the winding faces outward overall; the share of exactly 1
        // below requires it of each single triangle.
        Assert.True(MeshChecks.SignedVolume(mesh) > 0.5f);
        Assert.Equal(1f, MeshChecks.OutwardShare(mesh));
        Assert.InRange(mesh.GetTriangleSpan().Length / 3, 300, 800);
        // One colour per vertex.
        Assert.Equal(mesh.vertexCount, mesh.GetColorSpan().Length);
        var b = mesh.bounds;
        Assert.InRange(b.size.X, 0.9f, 1.2f);
        Assert.InRange(b.max.Y, 1.6f, 1.7f);
        Assert.True(b.min.Y > 0.15f); // the body rides above the feet
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    public void Every_shape_moves_the_body_keeps_its_topology_and_stays_above_the_floor(int shape)
    {
        var (world, player, parts) = BuildOnFloor();
        var restVolume = MeshChecks.SignedVolume(PlayerBodyVisual.BodyMesh);
        parts.Body.SetBlendShapeWeight(shape, 100f);
        // The weight is set before the step and the baked mesh is read after it, so the mesh
        // measured below includes the shape.
        world.Step(Dt);

        var baked = parts.Body.BakedMesh!;
        Assert.Equal(PlayerBodyVisual.BodyMesh.vertexCount, baked.vertexCount);
        var moved = 0f;
        var rest = PlayerBodyVisual.BodyMesh.GetVertexSpan();
        var now = baked.GetVertexSpan();
        // Vertices are compared pairwise by index, which relies on the equal vertex counts
        // asserted above. The result is the largest distance that any one vertex moved.
        for (var i = 0; i < rest.Length; i++) moved = MathF.Max(moved, Vector3.Distance(rest[i], now[i]));
        Assert.True(moved > 0.03f, $"shape {shape} moves nothing ({moved})");
        Assert.True(MeshChecks.SignedVolume(baked) > 0f); // not turned inside out
        // Indices below BodyShapeCount are body shapes and must add volume. The kiss shapes come
        // after them and are held to a small movement instead, between 0.03 and 0.12.
        if (shape < PlayerBodyShapes.BodyShapeCount) Assert.True(MeshChecks.SignedVolume(baked) > restVolume, "body shapes fatten");
        else Assert.True(moved < 0.12f, "the kiss only touches the face");
        Assert.True(MeshChecks.LowestPoint(player) > FloorTop - 0.02f);
    }

    [Theory]
    [InlineData(-1)] [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    public void The_eyes_stay_on_the_face_whatever_the_body_shape(int shape)
    {
        var (world, player, parts) = BuildOnFloor();
        // Shape -1 stands for the resting body: no weight is set, and the same eye check runs on
        // the plain mesh.
        if (shape >= 0) parts.Body.SetBlendShapeWeight(shape, 100f);
        world.Step(Dt);
        AssertEyesOnFace(player, parts);
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void Each_row_of_the_suggested_body_size_table_keeps_the_eyes_on_the_face_and_the_body_off_the_floor(int row)
    {
        var table = PlayerBodyShapes.SuggestedTable;
        if (row > 0) Assert.True(table[row].health < table[row - 1].health); // descending, as the body-size lookup needs
        var (world, player, parts) = BuildOnFloor();
        var (_, ass, fat, bubble, max, sphere) = table[row];
        // The array position is the blend shape index, so the columns must stay in the order of
        // shapes 0 to 4. All five weights apply together here, unlike in the single-shape tests.
        float[] weights = [ass, fat, bubble, max, sphere];
        for (var i = 0; i < weights.Length; i++) parts.Body.SetBlendShapeWeight(i, weights[i]);
        world.Step(Dt);
        AssertEyesOnFace(player, parts);
        Assert.True(MeshChecks.LowestPoint(player) > FloorTop - 0.02f);
        Assert.True(MeshChecks.SignedVolume(parts.Body.BakedMesh!) > 0f);
    }

    /// <summary>
    /// Measures how far the front of the eyes stands out from the drawn body. The gap must be 0.01
    /// to 0.15: eyes at z 0.45 over a surface at 0.40 give 0.05 and pass, while a negative gap
    /// would mean that the eyes are buried.
    /// </summary>
    static void AssertEyesOnFace(GameObject player, PlayerBodyParts parts)
    {
        var eyes = player.GetComponentsInChildren<MeshRenderer>(true).First(r => r.gameObject.name == "Face");
        var eyeFront = eyes.bounds.max.Z;
        var eyeHeight = eyes.bounds.center.Y;
        // The body's front surface where each eye sits: a ray from far ahead back onto the drawn body.
        var surface = float.NegativeInfinity;
        foreach (var side in new[] { -1f, 1f })
        {
            // The ray starts 5 units in front of the player and runs back along -Z, so the first
            // surface it meets is the front of the body.
            var from = new Vector3(eyes.bounds.center.X + side * 0.155f, eyeHeight, player.transform.position.Z + 5f);
            // The further forward of the two sides counts. If both rays miss, surface stays at
            // negative infinity, the gap becomes infinite and the range check fails.
            surface = MathF.Max(surface, MeshChecks.FirstHitZ(parts.Body, from));
        }
        Assert.InRange(eyeFront - surface, 0.01f, 0.15f);
    }

    [Fact]
    public void The_rig_binds_all_eleven_bones_and_each_hand_carries_its_muzzle()
    {
        var (_, player, parts) = BuildOnFloor();
        for (var b = 0; b < RigBones.Count; b++)
        {
            var bone = parts.Rig.GetBone((RigBone)b);
            Assert.NotNull(bone);
            Assert.True(bone!.IsChildOf(player.transform));
        }
        Assert.Same(parts.LeftHand, parts.LeftMuzzle.parent);
        Assert.Same(parts.RightHand, parts.RightMuzzle.parent);
        // The player is placed with identity rotation, so left and right can be read directly from
        // world X.
        Assert.True(parts.LeftHand.position.X < player.transform.position.X);
        Assert.True(parts.RightHand.position.X > player.transform.position.X);
        Assert.Same(parts.Animator, player.GetComponent<Animator>());
        // Parameters are addressed by string, as the walking and aiming tests do, so a renamed one
        // has to be caught by name.
        foreach (var name in new[] { "InputMagnitude", "InputHorizontal", "InputVertical", "Obesity", "VelocityMultiplier", "IsAim" })
            Assert.True(parts.Animator.HasParameter(name), name);
    }

    [Fact]
    public void At_rest_the_soles_touch_the_floor_and_the_body_casts_a_blob_shadow()
    {
        var (world, player, parts) = BuildOnFloor();
        world.Step(Dt);
        // The last argument is a number of decimals: both heights are rounded to two places before
        // they are compared, so 10.004 passes and 10.006 does not.
        Assert.Equal(FloorTop, MeshChecks.LowestPoint(player), 2);
        Assert.True(parts.Body.blobShadow);
        Assert.InRange(MeshChecks.WorldBounds(player).max.Y - FloorTop, 1.6f, 2.1f); // the sprout stands above the crown
    }

    [Fact]
    public void Walking_swings_the_legs_without_sinking_the_feet_into_the_floor()
    {
        var (world, player, parts) = BuildOnFloor();
        parts.Animator.SetFloat("InputMagnitude", 1f);
        var lowest = float.PositiveInfinity;
        var widest = 0f;
        // Sixty steps of 0.02 s cover 1.2 s of walking. The extremes are gathered over all of
        // them, because a single frame could catch the leg near the middle of its swing.
        for (var i = 0; i < 60; i++)
        {
            world.Step(Dt);
            lowest = MathF.Min(lowest, MeshChecks.LowestPoint(player));
            // The angle from identity has no sign, so a swing forward and a swing backward count
            // alike.
            widest = MathF.Max(widest, QuaternionMath.Angle(Quaternion.Identity, parts.LeftLeg.localRotation));
        }
        Assert.True(widest > 15f, $"leg swing {widest}°");
        // The tolerance is 0.06 here against 0.02 in the blend shape tests, which leaves a moving
        // foot a little more room.
        Assert.True(lowest > FloorTop - 0.06f, $"a foot went down to {lowest}");
    }

    [Fact]
    public void Aiming_raises_the_muzzles_to_point_ahead()
    {
        var (world, _, parts) = BuildOnFloor();
        parts.Animator.SetBool("IsAim", true);
        // Thirty steps give the pose 0.6 s to reach the aim before it is measured.
        for (var i = 0; i < 30; i++) world.Step(Dt);
        foreach (var (hand, muzzle) in new[] { (parts.LeftHand, parts.LeftMuzzle), (parts.RightHand, parts.RightMuzzle) })
        {
            var along = VectorMath.Normalize(muzzle.position - hand.position);
            // The vector has length 1, so Z above 0.8 means that the line from hand to muzzle lies
            // within about 37° of straight ahead.
            Assert.True(along.Z > 0.8f, $"muzzle points {along}");
        }
    }
}
