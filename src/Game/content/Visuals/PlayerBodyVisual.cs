// PlayerBodyVisual: the player's character, built in code: a soft pink bean with big eyes, pursed lips and
// blushing cheeks on its front (+Z), stubby arms and hands, short legs and round feet, posed by the
// engine's procedural rig (walk cycle, waddle, aiming, hands to IK goals, head to the look-at point).
// Contract: Build adds the visual hierarchy under root (the player's object, its origin at the feet), an
// Animator with the player's controller and a ProceduralRig on root (reusing ones already there), and
// returns the parts. The bones are named as the rig expects (Hips, Spine, Head, LeftArm, ...).
// Key decision: the body and face are one blend-shaped mesh; the limbs and eyes are small separate meshes on
// the bones, and each sits on an anchor that a BlendShapeFollower moves with the body's surface, so a fat
// body does not swallow its eyes or arms. The shapes come from one set of offset functions that build
// both the mesh's blend shapes and the followers' offsets.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Content;

public static class PlayerBodyVisual
{
    const int Segments = 20;
    const float HipsHeight = 0.42f;
    const float SpineHeight = 0.60f;
    const float HeadHeight = 1.22f;
    const float ShoulderHeight = 0.98f;

    static readonly Vector3 MouthCentre = new(0f, 1.12f, 0.465f);
    static readonly Vector3 MouthRadii = new(0.085f, 0.032f, 0.03f);
    static readonly Vector3 KissCentre = new(0f, 1.12f, 0.52f);
    static readonly Vector3 KissRadii = new(0.045f, 0.045f, 0.055f);
    static readonly Vector3 FaceAnchor = new(0f, 1.30f, 0.45f);

    // Bean outline: (radius, height) from the bottom pole to the crown.
    static readonly Vector2[] Profile =
    [
        new(0f, 0.22f), new(0.22f, 0.25f), new(0.36f, 0.32f), new(0.45f, 0.42f), new(0.50f, 0.56f), new(0.52f, 0.72f),
        new(0.51f, 0.90f), new(0.49f, 1.08f), new(0.465f, 1.24f), new(0.43f, 1.40f), new(0.35f, 1.53f), new(0.22f, 1.62f),
        new(0f, 1.66f),
    ];

    static readonly Lazy<Mesh> bodyMesh = new(BuildBodyMesh);
    static readonly Lazy<Mesh> eyesMesh = new(BuildEyes);
    static readonly Lazy<Mesh> sproutMesh = new(BuildSprout);
    static readonly Lazy<Mesh> armMesh = new(() => Ellipsoid("Arm", new Vector3(0f, -0.15f, 0f), new Vector3(0.085f, 0.17f, 0.085f), VisualPalette.BodyPink));
    static readonly Lazy<Mesh> handMesh = new(() => Ellipsoid("Hand", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), VisualPalette.BodyPink));
    static readonly Lazy<Mesh> legMesh = new(() => Ellipsoid("Leg", new Vector3(0f, -0.13f, 0f), new Vector3(0.09f, 0.16f, 0.09f), VisualPalette.BodyPink));
    static readonly Lazy<Mesh> footMesh = new(() => Ellipsoid("Foot", new Vector3(0f, -0.03f, 0.05f), new Vector3(0.12f, 0.09f, 0.17f), VisualPalette.FootPink));

    /// <summary>The shared body mesh (for tests and tools; do not modify it).</summary>
    public static Mesh BodyMesh => bodyMesh.Value;

    /// <summary>The player's animator controller: the locomotion, body-size and aiming parameters the rig reads, a base layer and an IK layer.</summary>
    public static AnimatorController CreateAnimatorController()
    {
        var c = new AnimatorController("Player");
        c.AddFloat("InputMagnitude");
        c.AddFloat("InputHorizontal");
        c.AddFloat("InputVertical");
        c.AddFloat("Obesity");
        c.AddFloat("VelocityMultiplier", 1f);
        c.AddBool("IsAim");
        c.AddTrigger("ShootingLeft");
        c.AddTrigger("ShootingRight");
        var baseLayer = c.AddLayer("Base Layer");
        var locomotion = baseLayer.stateMachine.AddState("Locomotion", new AnimationClip("Locomotion", 1f, isLooping: true));
        locomotion.speedParameter = "VelocityMultiplier";
        var upper = c.AddLayer("Upper Body", 1f, ikPass: true);
        upper.stateMachine.AddState("Idle", new AnimationClip("Idle", 1f, isLooping: true));
        return c;
    }

    public static PlayerBodyParts Build(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var meshRoot = Node("Mesh Root", root.transform, Vector3.Zero);
        var hips = Node("Hips", meshRoot, new Vector3(0f, HipsHeight, 0f));
        var spine = Node("Spine", hips, new Vector3(0f, SpineHeight - HipsHeight, 0f));

        var bodyObject = new GameObject("Body", spine);
        bodyObject.transform.localPosition = new Vector3(0f, -SpineHeight, 0f);
        var body = bodyObject.AddComponent<SkinnedMeshRenderer>();
        body.sharedMesh = bodyMesh.Value;
        body.sharedMaterial = VisualMaterials.Body;
        body.blobShadow = true;

        var followers = new List<BlendShapeFollower>();
        var head = Node("Head", spine, new Vector3(0f, HeadHeight - SpineHeight, 0f));
        var face = Node("Face", head, Vector3.Zero);
        Draw(face, eyesMesh.Value);
        var sprout = Node("Sprout", head, Vector3.Zero);
        Draw(sprout, sproutMesh.Value);
        followers.Add(Follow(sprout, body, Vector3.Zero, new Vector3(0f, Profile[^1].Y, 0f), planarOnly: false));
        followers.Add(Follow(face, body, Vector3.Zero, FaceAnchor, planarOnly: false));

        var (leftArm, leftHand, leftMuzzle) = Arm("Left", -1, spine, body, followers);
        var (rightArm, rightHand, rightMuzzle) = Arm("Right", 1, spine, body, followers);
        var (leftLeg, leftFoot) = Leg("Left", -1, hips, body, followers);
        var (rightLeg, rightFoot) = Leg("Right", 1, hips, body, followers);

        var animator = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        animator.runtimeAnimatorController ??= CreateAnimatorController();
        var rig = root.GetComponent<ProceduralRig>() ?? root.AddComponent<ProceduralRig>();
        var bones = rig.bones;
        bones.hips = hips; bones.spine = spine; bones.head = head;
        bones.leftArm = leftArm; bones.rightArm = rightArm; bones.leftHand = leftHand; bones.rightHand = rightHand;
        bones.leftLeg = leftLeg; bones.rightLeg = rightLeg; bones.leftFoot = leftFoot; bones.rightFoot = rightFoot;
        if (rig.isActiveAndEnabled) rig.Rebind();

        return new PlayerBodyParts(meshRoot, body, animator, rig, hips, spine, head, leftArm, rightArm, leftHand, rightHand,
            leftMuzzle, rightMuzzle, leftLeg, rightLeg, leftFoot, rightFoot, followers);
    }

    static (Transform arm, Transform hand, Transform muzzle) Arm(string side, int sign, Transform spine, SkinnedMeshRenderer body,
        List<BlendShapeFollower> followers)
    {
        var shoulderRest = new Vector3(sign * 0.44f, ShoulderHeight - SpineHeight, 0f);
        var shoulder = Node(side + "Shoulder", spine, shoulderRest);
        followers.Add(Follow(shoulder, body, shoulderRest, new Vector3(sign * 0.5f, ShoulderHeight, 0f), planarOnly: false));
        var arm = Node(side + "Arm", shoulder, Vector3.Zero);
        // Hanging a little away from the body, so the arms show beside it from above.
        arm.localRotation = QuaternionMath.AngleAxis(sign * 34f, Vector3.UnitZ);
        Draw(arm, armMesh.Value);
        var hand = Node(side + "Hand", arm, new Vector3(0f, -0.34f, 0f));
        Draw(hand, handMesh.Value);
        var muzzle = Node(side + "Muzzle", hand, new Vector3(0f, -0.12f, 0f));
        return (arm, hand, muzzle);
    }

    static (Transform leg, Transform foot) Leg(string side, int sign, Transform hips, SkinnedMeshRenderer body, List<BlendShapeFollower> followers)
    {
        var hipRest = new Vector3(sign * 0.2f, 0f, 0f);
        var hip = Node(side + "Hip", hips, hipRest);
        followers.Add(Follow(hip, body, hipRest, new Vector3(sign * 0.36f, 0.32f, 0f), planarOnly: true));
        var leg = Node(side + "Leg", hip, Vector3.Zero);
        Draw(leg, legMesh.Value);
        var foot = Node(side + "Foot", leg, new Vector3(0f, -(HipsHeight - 0.12f), 0f));
        Draw(foot, footMesh.Value);
        return (leg, foot);
    }

    static BlendShapeFollower Follow(Transform part, SkinnedMeshRenderer body, Vector3 rest, Vector3 surfacePoint, bool planarOnly)
    {
        var follower = part.gameObject.AddComponent<BlendShapeFollower>();
        follower.body = body;
        follower.restPosition = rest;
        var offsets = new Vector3[PlayerBodyShapes.BodyShapeCount];
        for (var i = 0; i < offsets.Length; i++)
        {
            var d = ShapeOffset(i, surfacePoint);
            // Legs only spread: sinking them would push the feet through the floor.
            offsets[i] = planarOnly ? new Vector3(d.X * 0.6f, 0f, d.Z * 0.6f) : d;
        }
        follower.offsets = offsets;
        return follower;
    }

    static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var t = new GameObject(name, parent).transform;
        t.localPosition = localPosition;
        return t;
    }

    static void Draw(Transform on, Mesh mesh)
    {
        on.gameObject.AddComponent<MeshFilter>().sharedMesh = mesh;
        on.gameObject.AddComponent<MeshRenderer>().sharedMaterial = VisualMaterials.Body;
    }

    static Mesh Ellipsoid(string name, Vector3 centre, Vector3 radii, Color color)
    {
        var mb = new MeshBuilder();
        mb.Ellipsoid(centre, radii, Quaternion.Identity, 5, 8, MeshBuilder.Solid(color));
        return mb.ToMesh(name);
    }

    // ---- the body and its shapes ----

    /// <summary>Where blend shape `shape` (0-4) moves a point of the resting body's surface, at weight 100.</summary>
    internal static Vector3 ShapeOffset(int shape, Vector3 p)
    {
        var radial = VectorMath.Normalize(new Vector3(p.X, 0f, p.Z));
        switch (shape)
        {
            case 0:
            {
                // The bottom swells out behind.
                var w = Gauss(p.Y, 0.52f, 0.2f) * MathF.Pow(MathF.Max(0f, -radial.Z), 1.2f);
                return new Vector3(radial.X * 0.12f, -0.03f, -0.32f) * w;
            }
            case 1:
            {
                // A belly, more in front than behind.
                var w = Gauss(p.Y, 0.72f, 0.32f) * (0.6f + 0.6f * MathF.Max(0f, radial.Z));
                return radial * (0.24f * w) + new Vector3(0f, -0.02f * w, 0f);
            }
            case 2: return OntoEllipsoid(p, new Vector3(0f, 0.9f, 0f), new Vector3(0.68f, 0.76f, 0.68f)) - p;
            case 3: return OntoEllipsoid(p, new Vector3(0f, 0.9f, 0f), new Vector3(0.92f, 0.78f, 0.88f)) - p;
            case 4: return OntoEllipsoid(p, new Vector3(0f, 0.92f, 0f), new Vector3(0.76f)) - p;
            default: return Vector3.Zero;
        }
    }

    static float Gauss(float x, float centre, float width)
    {
        var t = (x - centre) / width;
        return MathF.Exp(-t * t);
    }

    // The point of the ellipsoid on the ray from its centre through p.
    static Vector3 OntoEllipsoid(Vector3 p, Vector3 centre, Vector3 radii)
    {
        var d = p - centre;
        var scaled = (d / radii).Length();
        return scaled < 1e-6f ? p : centre + d / scaled;
    }

    static Mesh BuildBodyMesh()
    {
        var mb = new MeshBuilder();
        mb.Lathe(Vector3.Zero, Profile, Segments, MeshBuilder.Solid(VisualPalette.BodyPink), angleOffset: MathF.PI * 0.5f);
        var surfaceCount = mb.VertexCount;

        var mouthStart = mb.VertexCount;
        mb.Ellipsoid(MouthCentre, MouthRadii, Quaternion.Identity, 4, 10, MeshBuilder.Solid(VisualPalette.Lips));
        var mouthEnd = mb.VertexCount;

        var cheeks = new (int start, int end, Vector3 anchor, Vector3 normal)[2];
        for (var c = 0; c < 2; c++)
        {
            var sign = c == 0 ? -1f : 1f;
            var normal = VectorMath.Normalize(new Vector3(sign * 0.55f, 0f, 0.83f));
            var anchor = new Vector3(0f, 1.17f, 0f) + normal * 0.47f;
            var start = mb.VertexCount;
            mb.Ellipsoid(anchor, new Vector3(0.075f, 0.045f, 0.02f), QuaternionMath.LookRotation(normal, Vector3.UnitY), 3, 8,
                MeshBuilder.Solid(VisualPalette.BlushPink));
            cheeks[c] = (start, mb.VertexCount, anchor, normal);
        }

        var mesh = mb.ToMesh("Player Body");
        var basePositions = mb.Positions.ToArray();
        var baseNormals = mb.NormalsOf(mb.Positions);
        var target = new Vector3[basePositions.Length];

        void AddShape(string name, Func<int, Vector3, Vector3> offsetOf)
        {
            for (var i = 0; i < basePositions.Length; i++) target[i] = basePositions[i] + offsetOf(i, basePositions[i]);
            var normals = mb.NormalsOf(target);
            var deltas = new Vector3[target.Length];
            var normalDeltas = new Vector3[target.Length];
            for (var i = 0; i < target.Length; i++)
            {
                deltas[i] = target[i] - basePositions[i];
                normalDeltas[i] = normals[i] - baseNormals[i];
            }
            mesh.AddBlendShapeFrame(name, 100f, deltas, normalDeltas);
        }

        // Body size: the surface moves by the shape's function, the lips and cheeks ride along with the spot they sit on.
        for (var shape = 0; shape < PlayerBodyShapes.BodyShapeCount; shape++)
        {
            var mouthShift = ShapeOffset(shape, MouthCentre);
            var cheekShift = new[] { ShapeOffset(shape, cheeks[0].anchor), ShapeOffset(shape, cheeks[1].anchor) };
            var s = shape;
            AddShape(PlayerBodyShapes.All[shape], (i, p) =>
                i < surfaceCount ? ShapeOffset(s, p)
                : i < mouthEnd ? mouthShift
                : i < cheeks[1].start ? cheekShift[0] : cheekShift[1]);
        }

        AddShape(PlayerBodyShapes.KissLips, (i, p) =>
        {
            if (i >= mouthStart && i < mouthEnd)
                return KissCentre + (p - MouthCentre) / MouthRadii * KissRadii - p;
            if (i < surfaceCount)
                return new Vector3(0f, 0f, 0.05f) * Gauss(Vector3.Distance(p, MouthCentre), 0f, 0.09f);
            return Vector3.Zero;
        });

        AddShape(PlayerBodyShapes.KissCheeks, (i, p) =>
        {
            if (i < surfaceCount)
            {
                var puff = Vector3.Zero;
                foreach (var cheek in cheeks) puff += cheek.normal * (0.06f * Gauss(Vector3.Distance(p, cheek.anchor), 0f, 0.11f));
                return puff;
            }
            foreach (var cheek in cheeks)
                if (i >= cheek.start && i < cheek.end) return cheek.normal * 0.055f;
            return Vector3.Zero;
        });
        return mesh;
    }

    /// <summary>
    /// A curled sprout on the crown, in the head's space: what tells front from back, and a character from a
    /// pink pebble, when the camera sees the body from behind and above.
    /// </summary>
    static Mesh BuildSprout()
    {
        var mb = new MeshBuilder();
        var crown = new Vector3(0f, Profile[^1].Y - HeadHeight - 0.02f, -0.02f);
        var lean = QuaternionMath.AngleAxis(-25f, Vector3.UnitX);
        var stalkTop = crown + VectorMath.Rotate(lean, new Vector3(0f, 0.24f, 0f));
        mb.Ellipsoid((crown + stalkTop) * 0.5f, new Vector3(0.035f, 0.11f, 0.035f), lean, 4, 6, MeshBuilder.Solid(VisualPalette.FootPink));
        mb.Ellipsoid(stalkTop + new Vector3(0f, 0.03f, -0.03f), new Vector3(0.095f), Quaternion.Identity, 5, 8,
            MeshBuilder.Solid(VisualPalette.FootPink));
        return mb.ToMesh("Player Sprout");
    }

    /// <summary>Both eyes in the face's space (its origin at the head bone), looking along +Z.</summary>
    static Mesh BuildEyes()
    {
        var mb = new MeshBuilder();
        var headCentre = new Vector3(0f, HeadHeight, 0f);
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * 0.155f;
            var y = 1.31f;
            var surfaceRadius = 0.455f;
            var z = MathF.Sqrt(surfaceRadius * surfaceRadius - x * x);
            var normal = VectorMath.Normalize(new Vector3(x, 0.12f, z));
            var look = QuaternionMath.LookRotation(normal, Vector3.UnitY);
            var at = new Vector3(x, y, z - 0.01f) - headCentre;
            mb.Ellipsoid(at, new Vector3(0.085f, 0.12f, 0.05f), look, 5, 10, MeshBuilder.Solid(VisualPalette.EyeWhite));
            var pupil = at + normal * 0.038f + new Vector3(-side * 0.01f, -0.01f, 0f);
            mb.Ellipsoid(pupil, new Vector3(0.05f, 0.072f, 0.03f), look, 4, 8, MeshBuilder.Solid(VisualPalette.Pupil));
            mb.Ellipsoid(pupil + normal * 0.025f + new Vector3(0.015f, 0.03f, 0f), new Vector3(0.018f), look, 2, 4,
                MeshBuilder.Solid(VisualPalette.EyeWhite));
        }
        return mb.ToMesh("Player Eyes");
    }
}
