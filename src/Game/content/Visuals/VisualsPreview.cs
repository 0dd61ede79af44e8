// VisualsPreview: a scene that lays the game's models out for looking at them (a player, simple burgers, a
// boss and hearts around the middle of the arena, as the game camera sees them). A tool for whoever tunes
// the models; the game itself never builds it. The environment variable QUILLMERE_PREVIEW_SHAPE=i,w;j,v sets
// the player's blend shapes i and j to weights w and v, QUILLMERE_PREVIEW_WALK=1 makes it walk on the spot,
// QUILLMERE_PREVIEW_YAW=degrees turns it, QUILLMERE_PREVIEW_ZOOM=f brings the camera closer (1 is the game's
// distance), QUILLMERE_PREVIEW_FX=1 keeps replaying the effects and QUILLMERE_PREVIEW_CROWD=n adds n burgers.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Content;

public static class VisualsPreview
{
    const float FloorTop = 10f;

    /// <summary>A scene of its own (register it under a free build index to open it with --scene).</summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        var centre = new Vector3(0f, FloorTop, 0f);
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = centre + new Vector3(0f, 14.5f, -12.2f);
        camera.transform.rotation = QuaternionMath.LookRotation(centre - camera.transform.position);
        camera.AddComponent<Camera>().backgroundColor = new Color(0.55f, 0.78f, 0.95f, 1f);

        var sun = new GameObject("Sun");
        sun.transform.rotation = QuaternionMath.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 0.7f;
        RenderSettings.ambientLight = new Color(0.36f, 0.36f, 0.42f, 1f);

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, FloorTop - 0.5f, 0f);
        floor.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(new Vector3(30f, 1f, 30f));
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material("Standard") { color = new Color(0.86f, 0.78f, 0.66f, 1f) };
        floor.AddComponent<Engine.Physics.BoxCollider>().size = new Vector3(30f, 1f, 30f);

        Populate(centre);
    }

    /// <summary>Places the models around centre (a point on a floor).</summary>
    public static void Populate(Vector3 centre)
    {
        var player = new GameObject("Preview Player");
        player.transform.position = centre;
        var body = PlayerBodyVisual.Build(player);
        foreach (var pair in (Environment.GetEnvironmentVariable("QUILLMERE_PREVIEW_SHAPE") ?? "").Split(';'))
            if (pair.Split(',') is [var i, var w] && int.TryParse(i, out var index) && float.TryParse(w, out var weight))
                body.Body.SetBlendShapeWeight(index, weight);
        if (Environment.GetEnvironmentVariable("QUILLMERE_PREVIEW_WALK") == "1")
            body.Animator.SetFloat("InputMagnitude", 1f);
        if (float.TryParse(Environment.GetEnvironmentVariable("QUILLMERE_PREVIEW_YAW"), out var yaw))
            player.transform.rotation = QuaternionMath.Euler(0f, yaw, 0f);
        if (float.TryParse(Environment.GetEnvironmentVariable("QUILLMERE_PREVIEW_ZOOM"), out var zoom)
            && Object.FindAnyObjectByType<Camera>() is { } camera)
        {
            // Closer along the game camera's own line of sight, aimed at the player's middle.
            var look = centre + new Vector3(0f, 0.8f, 0f);
            camera.transform.position = look + new Vector3(0f, 14.5f, -12.2f) * zoom;
            camera.transform.rotation = QuaternionMath.LookRotation(look - camera.transform.position);
        }

        for (var k = 0; k < 6; k++)
        {
            var angle = MathF.Tau * k / 6f + 0.3f;
            var burger = new GameObject($"Preview Burger {k}");
            burger.transform.position = centre + new Vector3(MathF.Cos(angle) * 3.2f, 0f, MathF.Sin(angle) * 3.2f);
            burger.transform.rotation = QuaternionMath.LookRotation(centre - burger.transform.position);
            BurgerVisual.Build(burger, boss: false);
        }
        var boss = new GameObject("Preview Boss");
        boss.transform.position = centre + new Vector3(-1f, 0f, 6f);
        boss.transform.rotation = QuaternionMath.LookRotation(centre - boss.transform.position);
        BurgerVisual.Build(boss, boss: true);

        Log.Info($"Preview models: player body {Triangles(PlayerBodyVisual.BodyMesh)} triangles (whole player {Triangles(player)}), "
                 + $"burger {Triangles(BurgerVisual.BodyMesh(false))}, boss {Triangles(BurgerVisual.BodyMesh(true))} (with drips {Triangles(boss)}), heart {Triangles(HeartVisual.Mesh)}.");

        if (Environment.GetEnvironmentVariable("QUILLMERE_PREVIEW_FX") == "1")
        {
            var effects = new[] { EffectTemplates.Hit(), EffectTemplates.Death(), EffectTemplates.Heal() };
            for (var k = 0; k < effects.Length; k++)
            {
                var spot = new GameObject($"Preview Effect {k}");
                spot.transform.position = centre + new Vector3(-2.5f + 2.5f * k, 0.6f, -2.5f);
                var loop = spot.AddComponent<PreviewEffectLoop>();
                loop.template = effects[k];
                loop.interval = 0.25f + 0.1f * k;
            }
        }

        if (int.TryParse(Environment.GetEnvironmentVariable("QUILLMERE_PREVIEW_CROWD"), out var crowd))
            for (var k = 0; k < crowd; k++)
            {
                var burger = new GameObject($"Crowd Burger {k}");
                burger.transform.position = centre + new Vector3(-11f + 1.1f * (k % 21), 0f, -8f + 1.1f * (k / 21));
                BurgerVisual.Build(burger, boss: k % 25 == 24);
            }

        foreach (var at in new[] { new Vector3(4.5f, 0f, 2.5f), new Vector3(-4.5f, 0f, -1.5f) })
        {
            var heart = new GameObject("Preview Heart");
            heart.transform.position = centre + at;
            HeartVisual.Build(heart);
        }
    }

    static int Triangles(Mesh mesh) => mesh.GetTriangleSpan().Length / 3;

    static int Triangles(GameObject root)
    {
        var total = 0;
        foreach (var r in root.GetComponentsInChildren<Renderer>(true))
        {
            var mesh = r switch { MeshRenderer m => m.drawnMesh, SkinnedMeshRenderer s => s.sharedMesh, _ => null };
            if (mesh is not null) total += Triangles(mesh);
        }
        return total;
    }
}
