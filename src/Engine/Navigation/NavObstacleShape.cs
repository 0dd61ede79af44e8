namespace Engine.Navigation;

/// <summary>The footprint a <see cref="NavObstacle"/> cuts out of the walkable area.</summary>
public enum NavObstacleShape
{
    Box = 0,
    Cylinder = 1,
}
