// What the motor found under the character in one physics step.
using System.Numerics;
using Engine.Physics;

namespace Engine.Motor;

public struct CharacterGroundingReport
{
    /// <summary>Something valid lies under the capsule within the probing distance.</summary>
    public bool FoundAnyGround;

    /// <summary>That ground is walkable: its slope is within the limit (or it is a ledge the capsule still stands on).</summary>
    public bool IsStableOnGround;

    /// <summary>The ground is a ledge edge: the motor did not pull the capsule down onto it.</summary>
    public bool SnappingPrevented;

    /// <summary>Normal of the contact the probe found (on an edge, the rounded normal between both faces).</summary>
    public Vector3 GroundNormal;

    /// <summary>Normal of the surface on the far side of the ground point (away from the character's axis).</summary>
    public Vector3 InnerGroundNormal;

    /// <summary>Normal of the surface on the character's side of the ground point.</summary>
    public Vector3 OuterGroundNormal;

    public Vector3 GroundPoint;

    public Collider? GroundCollider;
}
