using System.Numerics;

namespace Engine.Physics;

/// <summary>Two overlapping colliders (A has the lower instance id) and what was reported about them.</summary>
internal struct ContactPair
{
    public Collider A, B;
    public bool Trigger;
    /// <summary>The enter was delivered, so an exit is owed.</summary>
    public bool Reported;
    public Vector3 Point;
    /// <summary>From B towards A.</summary>
    public Vector3 Normal;

    public static long KeyOf(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }
}

/// <summary>An enter or exit waiting to be delivered.</summary>
internal struct ContactEvent
{
    public long Key;
    public bool Enter;
    public ContactPair Pair;
}
