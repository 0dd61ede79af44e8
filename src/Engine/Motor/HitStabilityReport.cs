// The motor's verdict on one hit, which the controller may read and change before the motor uses it.
namespace Engine.Motor;

public struct HitStabilityReport
{
    /// <summary>The hit surface is walkable ground (slope within the limit), not a wall.</summary>
    public bool IsStable;
}
