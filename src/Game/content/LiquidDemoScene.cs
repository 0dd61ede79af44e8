// LiquidDemoScene: build index 1. A few drops fall onto a "Ground" slab, bounce, settle and hop again; a
// metaball renderer draws them as one liquid in the x-y plane, in front of a faint liquid whose balls wander
// on their own. Each drop tells its animator "IsGrounded"
// through OnLiquidGrounded, and the animator's landing clip calls Hop on the drop when it has rested a
// moment, so the scene keeps moving by itself. A colour picker themes the liquid and the background, and
// the build manager's F1 goes to scene 0.
// Key decision: the drops move themselves on kinematic bodies in the physics step (the engine simulates no
// dynamics); a resting drop sinks a hair into the ground so its contact, and "IsGrounded", lasts.
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Quillmere.Metaballs;

namespace Quillmere.Core;

public static class LiquidDemoScene
{
    public const float GroundTop = -1.5f;
    public const float DropColliderRadius = 0.38f;
    const float HalfWidth = 2.2f;

    static readonly Color[] LiquidColors =
    [
        new(0.98f, 0.36f, 0.55f, 1f), // raspberry
        new(0.25f, 0.78f, 0.95f, 1f), // sky
        new(0.55f, 0.92f, 0.38f, 1f), // lime
        new(1.00f, 0.72f, 0.22f, 1f), // honey
        new(0.70f, 0.48f, 0.98f, 1f), // lilac
    ];

    static readonly Color[] BackgroundColors =
    [
        new(0.16f, 0.07f, 0.14f, 1f),
        new(0.05f, 0.11f, 0.20f, 1f),
        new(0.08f, 0.15f, 0.07f, 1f),
        new(0.20f, 0.12f, 0.04f, 1f),
        new(0.11f, 0.07f, 0.19f, 1f),
    ];

    public static void Build(Scene scene)
    {
        _ = scene;
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 0.6f, -11f);
        var cameraComponent = camera.AddComponent<Camera>();
        cameraComponent.fieldOfView = 50f;

        var sun = new GameObject("Directional Light");
        sun.transform.rotation = QuaternionMath.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        BuildGround();

        var liquidMaterial = new Material("Unlit/Color") { name = "Liquid", color = LiquidColors[0] };

        var controller = DropController();
        var drops = new List<CustomMetaballRenderer.Metaball>();
        for (var i = 0; i < 5; i++)
        {
            var drop = BuildDrop(i, controller);
            drops.Add(new CustomMetaballRenderer.Metaball(drop.transform, 0.38f + 0.04f * (i % 3)));
        }

        var liquid = new GameObject("Liquid");
        liquid.AddComponent<MeshFilter>();
        liquid.AddComponent<MeshRenderer>().sharedMaterial = liquidMaterial;
        var metaballs = liquid.AddComponent<CustomMetaballRenderer>();
        metaballs._metaballs = drops.ToArray();

        // Behind the drops, a faint liquid whose balls wander and bounce inside their own bounds.
        var background = new GameObject("Background Liquid");
        background.transform.position = new Vector3(0f, 1.6f, 3f);
        background.AddComponent<MeshFilter>();
        background.AddComponent<MeshRenderer>().sharedMaterial =
            new Material("Unlit/Color") { name = "Background Liquid", color = new Color(1f, 1f, 1f, 0.14f) };
        var wandering = background.AddComponent<MetaballRenderer>();
        wandering.bounds = new Rect(-3.6f, -1.8f, 7.2f, 4.2f);
        wandering.numberOfBalls = 7;

        var picker = new GameObject("Color Picker").AddComponent<ColorPicker>();
        picker.colorMaterials = LiquidColors;
        picker.colorBackgrounds = BackgroundColors;
        picker.targetCamera = cameraComponent;
        picker.targetMaterial = liquidMaterial;

        var tools = new GameObject("Build Manager").AddComponent<BuildManager>();
        tools.WebGLCanvas = Placeholder("WebGL Canvas", tools.transform);
        tools.WarningPanel = Placeholder("Warning Panel", tools.transform);
    }

    static void BuildGround()
    {
        var ground = new GameObject("Ground") { tag = OnLiquidGrounded.GroundTag };
        var size = new Vector3(6.4f, 0.5f, 2f);
        ground.transform.position = new Vector3(0f, GroundTop - size.Y * 0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = size;
        ground.AddComponent<MeshFilter>().sharedMesh = Box(size);
        ground.AddComponent<MeshRenderer>().sharedMaterial = new Material("Standard") { name = "Ground", color = new Color(0.32f, 0.3f, 0.34f, 1f) };
    }

    static GameObject BuildDrop(int index, AnimatorController controller)
    {
        var drop = new GameObject("Drop " + index);
        drop.transform.position = new Vector3(-1.8f + index * 0.9f, 0.4f + 0.55f * index, 0f);
        drop.AddComponent<SphereCollider>().radius = DropColliderRadius;
        drop.AddComponent<Rigidbody>();
        drop.AddComponent<Animator>().runtimeAnimatorController = controller;
        drop.AddComponent<OnLiquidGrounded>();
        drop.AddComponent<LiquidDrop>().startVelocity = new Vector3(0.6f * ((index % 2) * 2 - 1), 0f, 0f);
        return drop;
    }

    /// <summary>"Falling" until grounded; "Landed" calls Hop once the drop has rested 0.45 s.</summary>
    static AnimatorController DropController()
    {
        var controller = new AnimatorController("Liquid Drop");
        controller.AddBool(OnLiquidGrounded.IsGroundedParameter);
        var machine = controller.AddLayer("Base").stateMachine;
        var falling = machine.AddState("Falling", new AnimationClip("Falling", 1f, isLooping: true));
        var landed = machine.AddState("Landed", new AnimationClip("Landed", 0.6f).AddEvent(0.45f, nameof(LiquidDrop.Hop)));
        machine.defaultState = falling;
        falling.AddTransition(landed).WithDuration(0f).AddCondition(AnimatorConditionMode.If, 0f, OnLiquidGrounded.IsGroundedParameter);
        landed.AddTransition(falling).WithDuration(0f).AddCondition(AnimatorConditionMode.IfNot, 0f, OnLiquidGrounded.IsGroundedParameter);
        return controller;
    }

    static GameObject Placeholder(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        return go;
    }

    /// <summary>A box of that size centred on its object, four vertices and a normal per face.</summary>
    static Mesh Box(Vector3 size)
    {
        var half = size * 0.5f;
        // (normal, u, v) with u x v = normal, so (-u-v, u-v, u+v) winds as a front face.
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var triangles = new int[36];
        for (var f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            var b = f * 4;
            vertices[b] = (n - u - v) * half;
            vertices[b + 1] = (n + u - v) * half;
            vertices[b + 2] = (n + u + v) * half;
            vertices[b + 3] = (n - u + v) * half;
            for (var k = 0; k < 4; k++) normals[b + k] = n;
            triangles[f * 6] = b;
            triangles[f * 6 + 1] = b + 1;
            triangles[f * 6 + 2] = b + 2;
            triangles[f * 6 + 3] = b;
            triangles[f * 6 + 4] = b + 2;
            triangles[f * 6 + 5] = b + 3;
        }
        var mesh = new Mesh { name = "Ground box" };
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    /// <summary>One drop: falls, bounces off the ground and the sides, comes to rest, hops when its animator says so.</summary>
    internal sealed class LiquidDrop : Behaviour
    {
        const float Gravity = 9.81f;
        const float Restitution = 0.4f;
        const float RestSpeed = 1.2f;
        const float Skin = 0.02f;

        public Vector3 startVelocity;

        [NonSerialized] Vector3 velocity;
        [NonSerialized] Rigidbody? body;

        public Vector3 currentVelocity => velocity;

        protected override void OnStart()
        {
            body = GetComponent<Rigidbody>();
            velocity = startVelocity;
        }

        protected override void OnPhysicsStep()
        {
            if (body is null) return;
            var dt = Time.deltaTime;
            velocity.Y -= Gravity * dt;
            var p = body.position + velocity * dt;

            var rest = GroundTop + DropColliderRadius - Skin;
            if (p.Y < rest)
            {
                p.Y = rest;
                velocity.Y = velocity.Y < -RestSpeed ? -velocity.Y * Restitution : 0f;
                velocity.X *= 0.85f;
            }
            if ((p.X > HalfWidth && velocity.X > 0f) || (p.X < -HalfWidth && velocity.X < 0f)) velocity.X = -velocity.X;
            body.MovePosition(p);
        }

        /// <summary>Called by the landing clip: a new jump up and to one side.</summary>
        public void Hop() => velocity = new Vector3(Random.Range(-1.6f, 1.6f), Random.Range(4.5f, 6.5f), 0f);
    }
}
