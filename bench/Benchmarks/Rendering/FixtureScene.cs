// FixtureScene: a small lit scene the render benchmark and the windowed tests draw: a grey floor, a red
// box at +X, a blue box at +Z, a camera behind and above the origin looking at it, a sun and ambient
// light; optionally a crowd of lit characters (a body and a head of a few hundred triangles, one shared
// mesh and material) walking in circles. Meshes wind clockwise seen from the front, like every mesh of ours.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Benchmarks.Rendering;

public static class FixtureScene
{
    public static readonly Vector3 CameraPosition = new(0f, 9f, -12f);
    public static readonly Vector3 RedBoxPosition = new(3f, 0.5f, 0f);
    public static readonly Vector3 BlueBoxPosition = new(0f, 0.5f, 4f);

    public sealed class Parts
    {
        public Camera camera = null!;
        public Light sun = null!;
        public MeshRenderer redBox = null!, blueBox = null!, floor = null!;
        public List<Walker> walkers = new();
    }

    /// <summary>Builds the scene in the current world; with characters, that many walkers share one mesh.</summary>
    public static Parts Build(int characters = 0, bool boxes = true)
    {
        var parts = new Parts();
        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = CameraPosition;
        cameraObject.transform.rotation = QuaternionMath.LookRotation(-CameraPosition);
        parts.camera = cameraObject.AddComponent<Camera>();
        parts.camera.backgroundColor = new Color(0.1f, 0.1f, 0.12f, 1f);
        parts.camera.fieldOfView = 50f;

        var sunObject = new GameObject("Sun");
        sunObject.transform.rotation = QuaternionMath.Euler(50f, 30f, 0f);
        parts.sun = sunObject.AddComponent<Light>();
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.33f, 1f);

        parts.floor = AddMesh("Floor", Box(new Vector3(20f, 0.2f, 20f)), new Vector3(0f, -0.1f, 0f), new Color(0.55f, 0.55f, 0.55f, 1f));
        if (boxes)
        {
            parts.redBox = AddMesh("Red Box", Box(Vector3.One), RedBoxPosition, Color.red);
            parts.blueBox = AddMesh("Blue Box", Box(Vector3.One), BlueBoxPosition, Color.blue);
        }
        if (characters > 0)
        {
            var body = CharacterWithLevels();
            var material = new Material("Standard") { color = new Color(1f, 0.62f, 0.75f, 1f) };
            for (var i = 0; i < characters; i++)
            {
                var go = new GameObject($"Walker {i}");
                go.AddComponent<MeshFilter>().sharedMesh = body;
                var r = go.AddComponent<MeshRenderer>();
                r.sharedMaterial = material;
                r.blobShadow = true;
                var w = go.AddComponent<Walker>();
                w.phase = i * 2.399f; // golden angle: an even spread
                w.radius = 1.5f + 7f * MathF.Sqrt((i + 0.5f) / characters);
                parts.walkers.Add(w);
            }
        }
        return parts;
    }

    public static MeshRenderer AddMesh(string name, Mesh mesh, Vector3 position, Color color, string shader = "Standard")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = new Material(shader) { color = color };
        return r;
    }

    /// <summary>Walks a circle around the origin, facing the way it goes.</summary>
    public sealed class Walker : Behaviour
    {
        public float phase;
        public float radius = 3f;
        public float speed = 0.6f;

        protected override void OnUpdate()
        {
            phase += speed * Time.deltaTime;
            var (s, c) = MathF.SinCos(phase);
            transform.position = new Vector3(c * radius, 0f, s * radius);
            transform.rotation = QuaternionMath.LookRotation(new Vector3(-s, 0f, c));
        }
    }

    // ---- meshes ----

    public static Mesh Box(Vector3 size) => PrimitiveMeshes.Box(size);

    public static Mesh Sphere(float radius, int rings = 12, int segments = 16) => PrimitiveMeshes.Sphere(radius, rings, segments);

    // Rings and segments of the body and the head, from the fine character to its coarsest stand-in. Rings
    // cost less of the silhouette than segments, so the first level drops rings and keeps the segments. No
    // level lies nearer than 0.025: one of 6 and 5 rings (0.017 off) passes the two-pixel bar by a hair even
    // for the nearest characters of the benchmark's view, whose outlines then show the fewer rings.
    static readonly (int bodyRings, int bodySegments, int headRings, int headSegments)[] Detail =
    [
        (8, 12, 6, 12), // fine: 312 triangles drawn
        (5, 12, 4, 12), // 192, within 0.025 of the fine one
        (6, 8, 4, 8),   // 144, 0.038
        (4, 8, 3, 8),   // 96, 0.06
        (3, 4, 2, 4),   // 32, 0.16: a blob for when it is a few pixels tall
    ];

    /// <summary>How many meshes the character comes in: the fine one and its coarser stand-ins.</summary>
    public static int CharacterDetailLevels => Detail.Length;

    /// <summary>
    /// A soft round body and head standing on y = 0, at a level of detail: 0 is the fine one (a few hundred
    /// triangles), each higher level the same shape in fewer.
    /// </summary>
    public static Mesh Character(int detail = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(detail);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(detail, Detail.Length);
        var (bodyRings, bodySegments, headRings, headSegments) = Detail[detail];
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<int>();
        PrimitiveMeshes.AddSphere(v, n, t, new Vector3(0f, 0.55f, 0f), new Vector3(0.45f, 0.55f, 0.45f), bodyRings, bodySegments);
        PrimitiveMeshes.AddSphere(v, n, t, new Vector3(0f, 1.3f, 0.05f), new Vector3(0.3f), headRings, headSegments);
        var mesh = new Mesh { name = detail == 0 ? "Character" : $"Character (level {detail})" };
        mesh.SetVertices(v);
        mesh.SetNormals(n);
        mesh.SetTriangles(t, 0);
        return mesh;
    }

    /// <summary>The fine character with every coarser level attached as its level of detail.</summary>
    public static Mesh CharacterWithLevels()
    {
        var fine = Character();
        var coarser = new Mesh[Detail.Length - 1];
        for (var i = 0; i < coarser.Length; i++) coarser[i] = Character(i + 1);
        MeshLod.Attach(fine, coarser);
        return fine;
    }
}
