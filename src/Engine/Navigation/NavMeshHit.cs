// NavMeshHit: the answer of a navigation query (sampling or ray casting on the walkable area).
using System.Numerics;

namespace Engine.Navigation;

public struct NavMeshHit
{
    /// <summary>The point on the walkable area (for a ray: the last walkable point before the edge).</summary>
    public Vector3 position;

    /// <summary>For a blocked ray, the edge's outward direction back toward the ray's source; zero otherwise.</summary>
    public Vector3 normal;

    /// <summary>Distance from the query point to <see cref="position"/> (for a ray: along the ray, horizontally).</summary>
    public float distance;

    /// <summary>Area bits of the hit cell (1 = the walkable area); 0 when nothing was found.</summary>
    public int mask;

    /// <summary>Sampling: a point was found. Ray: the ray was stopped by an edge.</summary>
    public bool hit;

    internal static NavMeshHit None => new()
    {
        position = new Vector3(float.PositiveInfinity),
        distance = float.PositiveInfinity,
    };
}
