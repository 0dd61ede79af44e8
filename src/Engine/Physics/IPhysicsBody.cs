namespace Engine.Physics;

/// <summary>
/// A moving body that makes its colliders (on its object and below it) report contacts. <see cref="Rigidbody"/>
/// is one; the character motor is another. A body that is not a Rigidbody tells the world when it starts and
/// stops counting with <see cref="PhysicsSystem.RegisterBody"/> and <see cref="PhysicsSystem.UnregisterBody"/>.
/// </summary>
public interface IPhysicsBody
{
    GameObject gameObject { get; }
}
