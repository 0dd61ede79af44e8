/*
 * Builds small scenes for the navigation tests and measures the agents in them. Floor, Box and
 * Agent take no world, so a test makes one current before calling them, then drives it with Run or
 * its own loop of steps. Box, Agent and At use the height Top, so a floor given another height no
 * longer lies under them.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>A small arena: a square floor whose top lies at y = 10, boxes and agents on it.</summary>
internal static class NavFixture
{
    public const float Top = 10f;
    public const float Dt = 1f / 60f;

    public static NavSurface Floor(float size = 20f, float top = Top, float x = 0, float z = 0)
    {
        var go = new GameObject("Floor") { tag = "Ground" };
        // The slab is one unit thick, so its centre goes half a unit under the wanted top: 9.5 for
        // 10.
        go.transform.position = new Vector3(x, top - 0.5f, z);
        go.transform.localScale = new Vector3(size, 1, size);
        return go.AddComponent<NavSurface>();
    }

    /// <summary>A box standing on the floor, <paramref name="size"/> wide, turned by <paramref name="yaw"/> degrees.</summary>
    public static NavObstacle Box(float x, float z, Vector3 size, float yaw = 0)
    {
        var go = new GameObject("Box");
        go.transform.position = new Vector3(x, Top + size.Y * 0.5f, z);
        go.transform.rotation = Engine.Mathematics.QuaternionMath.Euler(0, yaw, 0);
        go.transform.localScale = size;
        return go.AddComponent<NavObstacle>();
    }

    public static NavMeshAgent Agent(float x, float z, float speed = 3.5f, float radius = 0.5f)
    {
        var go = new GameObject("Agent");
        go.transform.position = new Vector3(x, Top, z);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.speed = speed;
        agent.radius = radius;
        agent.acceleration = 20f;
        return agent;
    }

    public static Vector3 At(float x, float z) => new(x, Top, z);

    /// <summary>Horizontal distance from a point to an axis-aligned rectangle centred at (cx, cz).</summary>
    public static float DistanceToRect(Vector3 p, float cx, float cz, float halfX, float halfZ)
    {
        // Zero while p lies within the rectangle's span on this axis, so a point inside has
        // distance 0, not a negative one.
        var dx = MathF.Max(MathF.Abs(p.X - cx) - halfX, 0);
        var dz = MathF.Max(MathF.Abs(p.Z - cz) - halfZ, 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>
    /// The reach of 0.001 counts height too, so a point above or below the mesh is not on it.
    /// </summary>
    public static bool OnMesh(NavMesh mesh, Vector3 p) => mesh.SamplePosition(p, out var hit, 1e-3f, NavMesh.AllAreas) && hit.hit;

    public static void Run(World world, float seconds, Action? eachFrame = null)
    {
        // Rounded up, so a part frame counts as a whole step: 0.2 seconds gives 12.
        var frames = (int)MathF.Ceiling(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            world.Step(Dt);
            eachFrame?.Invoke();
        }
    }
}
