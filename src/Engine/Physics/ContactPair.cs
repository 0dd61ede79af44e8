using System.Numerics;

namespace Engine.Physics;

/// <summary>Two overlapping colliders (A has the lower instance id) and what was reported about them.</summary>
internal struct ContactPair
{
    public Collider A, B;
    public bool Trigger;
    /// <summary>The enter was delivered, so an exit is owed.</summary>
    public bool Reported;
    /// <summary>Where the shapes met, for a collision (a trigger pair leaves it and the normal zero).</summary>
    public Vector3 Point;
    /// <summary>From B towards A.</summary>
    public Vector3 Normal;
    /// <summary>Counts the pairs its table slot has held, so a queued event can tell it is still there.</summary>
    public int Generation;
}

/// <summary>An enter or exit waiting to be delivered.</summary>
internal struct ContactEvent
{
    public int Slot;
    public int Generation;
    public bool Enter;
    public ContactPair Pair;
}
