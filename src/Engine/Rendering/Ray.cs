/*
 * Normalises the direction once, at construction, so GetPoint can take its argument as a length.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A half-line from origin along a unit direction.</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = VectorMath.Normalize(direction);
    }

    public Vector3 origin { get; }
    public Vector3 direction { get; }

    /// <summary>
    /// Built with direction (0, 0, 2), distance 3 lands 3 units from origin, not 6.
    /// </summary>
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
