// ArenaPlaceholderScene: the empty arena that stands for the gameplay scene until the game itself lands:
// the floor (its top at y = 10), a low rim, a few obstacles, the sun and the game's camera view
// (14.5 up and 12.2 behind the arena's centre). Nothing plays in it yet.
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;

namespace Quillmere.Core;

/// <summary>
/// Builds a static arena in one pass from primitive boxes, with every height measured from FloorTop
/// and the rim placed from Size. Build sets up the camera and lighting first, then passes each
/// solid's full size and centre to Box, which turns them into a rendered object. Nothing is kept
/// between calls.
/// </summary>
public static class ArenaPlaceholderScene
{
    public const float FloorTop = 10f;
    const float Size = 24f;

    public static void Build(Scene scene)
    {
        var centre = new Vector3(0f, FloorTop, 0f);
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = centre + new Vector3(0f, 14.5f, -12.2f);
        // The aim is computed from the position just set, so moving the camera keeps the centre in
        // view; 14.5 up and 12.2 back looks down at about 50 degrees.
        camera.transform.rotation = QuaternionMath.LookRotation(centre - camera.transform.position);
        var cam = camera.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.55f, 0.78f, 0.95f, 1f);

        var sun = new GameObject("Sun");
        sun.transform.rotation = QuaternionMath.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 0.7f;
        RenderSettings.ambientLight = new Color(0.36f, 0.36f, 0.42f, 1f);

        // Boxes are placed by their centre, so a slab 1 thick sits half a unit low to put its top
        // at FloorTop.
        Box("Floor", new Vector3(Size, 1f, Size), new Vector3(0f, FloorTop - 0.5f, 0f), new Color(0.86f, 0.78f, 0.66f, 1f));
        var rim = new Color(0.96f, 0.62f, 0.70f, 1f);
        // Rim centres lie on the floor's edge at 12, so each 0.5-thick strip spans 11.75 to 12.25.
        var half = Size * 0.5f;
        Box("Rim North", new Vector3(Size, 0.6f, 0.5f), new Vector3(0f, FloorTop + 0.3f, half), rim);
        Box("Rim South", new Vector3(Size, 0.6f, 0.5f), new Vector3(0f, FloorTop + 0.3f, -half), rim);
        Box("Rim East", new Vector3(0.5f, 0.6f, Size), new Vector3(half, FloorTop + 0.3f, 0f), rim);
        Box("Rim West", new Vector3(0.5f, 0.6f, Size), new Vector3(-half, FloorTop + 0.3f, 0f), rim);

        var obstacle = new Color(0.62f, 0.80f, 0.58f, 1f);
        Box("Obstacle A", new Vector3(2f, 1.5f, 2f), new Vector3(-5f, FloorTop + 0.75f, 4f), obstacle);
        Box("Obstacle B", new Vector3(3f, 1.5f, 1.2f), new Vector3(6f, FloorTop + 0.75f, -3f), obstacle);
        Box("Obstacle C", new Vector3(1.5f, 1.5f, 1.5f), new Vector3(2f, FloorTop + 0.75f, 7f), obstacle);
    }

    /// <summary>
    /// Adds only a mesh and a material, no collider.
    /// </summary>
    static void Box(string name, Vector3 size, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Box(size);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Standard") { color = color };
    }
}
