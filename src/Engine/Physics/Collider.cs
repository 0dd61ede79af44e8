// Collider: a shape on a game object that queries can find and that takes part in contact events while it is
// enabled on an active object. Its world shape follows the transform (position, rotation and scale) and is
// rebuilt only when the transform's version or the collider's own parameters change.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

public abstract class Collider : Behaviour
{
    bool trigger;

    [NonSerialized] internal PhysicsSystem? system;
    [NonSerialized] internal int registrySlot = -1;
    /// <summary>How many pairs this collider is in; the contact table links them from firstPairEnd.</summary>
    [NonSerialized] internal int contactCount;
    [NonSerialized] internal int firstPairEnd = -1;
    /// <summary>The listeners' epoch at which neither this collider's object nor its body's had a contact listener (see Unheard).</summary>
    [NonSerialized] int unheardEpoch = -1;
    /// <summary>The query grid's epoch in which this collider moved (it is then tested from the moved list).</summary>
    [NonSerialized] internal int queryMovedEpoch = -1;
    /// <summary>The version of the moved colliders' query grid that holds this collider's box.</summary>
    [NonSerialized] internal int movedGridVersion = -1;
    /// <summary>The version of the moved colliders' query grid after whose build this collider moved again.</summary>
    [NonSerialized] internal int lateVersion = -1;
    /// <summary>Sorted among the statics at the last full sort of the colliders (a move then calls for a new sort).</summary>
    [NonSerialized] internal bool isStaticProxy;
    /// <summary>Where the last build of the statics stored this collider (-1: not among them).</summary>
    [NonSerialized] internal int staticSlot = -1;
    /// <summary>Where the last full sort put this collider among the bodies (-1: not there); its source is kept there.</summary>
    [NonSerialized] internal int bodySlot = -1;
    /// <summary>Where this collider is in the moving statics' list (-1: not there).</summary>
    [NonSerialized] internal int movingStaticIndex = -1;
    /// <summary>The physics step in which this collider, as a static, last moved.</summary>
    [NonSerialized] internal int lastMovedStep;
    [NonSerialized] WorldShape cachedShape;
    [NonSerialized] int cachedTransformVersion = -1;
    [NonSerialized] bool shapeDirty = true;
    [NonSerialized] internal IPhysicsBody? cachedBody;
    [NonSerialized] int cachedParentingEpoch = -1;
    [NonSerialized] bool cachedBodyAtRoot;
    [NonSerialized] int cachedBodiesVersion = -1;

    internal Collider() { }

    /// <summary>A trigger reports enter and exit but never blocks; queries may skip it.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            system?.NoteTriggerChanged(this);
        }
    }

    /// <summary>The Rigidbody that moves this collider (on its object or an ancestor), if any.</summary>
    public Rigidbody? attachedRigidbody => attachedBody as Rigidbody;

    /// <summary>The body (a Rigidbody or a character motor) that makes this collider report contacts, if any.</summary>
    public IPhysicsBody? attachedBody => ResolveBody();

    /// <summary>The world-space axis-aligned box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            ref readonly var s = ref Shape;
            return new Bounds((s.Min + s.Max) * 0.5f, s.Max - s.Min);
        }
    }

    /// <summary>The point of the collider nearest to position; position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(Shape, position);

    /// <summary>Casts a ray against this collider alone (whatever its layer and trigger flag).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!QueryGuard.Ray(system, "Collider.Raycast", origin, direction, maxDistance, out var unit)) return false;
        if (!ShapeMath.Raycast(Shape, origin, unit, maxDistance, out var distance, out var normal)) return false;
        hit = new RaycastHit { point = origin + unit * distance, normal = normal, distance = distance, collider = this };
        return true;
    }

    /// <summary>The shape placed at the transform's current pose.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            var t = transform;
            if (shapeDirty || t.version != cachedTransformVersion)
            {
                BuildShape(t.position, t.rotation, t.lossyScale, out cachedShape);
                cachedTransformVersion = t.version;
                shapeDirty = false;
            }
            return ref cachedShape;
        }
    }

    /// <summary>
    /// Writes what the step needs to place this shape without reading the collider (see BodySource); the shape it
    /// places is built the same way as the cached one, so both agree bit for bit.
    /// </summary>
    internal void FillSource(ref BodySource source)
    {
        source.Transform = transform;
        source.Center = centerValue;
        source.Id = InstanceId;
        Describe(ref source);
    }

    /// <summary>Writes the kind and the kind's own settings into source.</summary>
    private protected abstract void Describe(ref BodySource source);

    /// <summary>The shape as it would be with the object at another pose (same scale).</summary>
    internal WorldShape ShapeAt(Vector3 position, Quaternion rotation)
    {
        BuildShape(position, Quaternion.Normalize(rotation), transform.lossyScale, out var shape);
        return shape;
    }

    /// <summary>Writes the shape at that pose into shape (the cached one, in place).</summary>
    private protected abstract void BuildShape(Vector3 position, Quaternion rotation, Vector3 scale, out WorldShape shape);

    private protected void MarkShapeDirty()
    {
        shapeDirty = true;
        system?.NoteShapeChanged(this);
        system?.NoteMoved(this);
    }

    /// <summary>The object got a new transform: listen to its moves instead of the old one's.</summary>
    internal override void TransformReplaced(Transform old)
    {
        if (system is not null)
        {
            old.RemoveMoveListener(this);
            transform.AddMoveListener(this);
        }
        MarkShapeDirty();
    }

    internal override void TransformMoved() => system?.NoteMoved(this);

    Vector3 centerValue;

    /// <summary>The shape's centre in the object's local space; non-finite values are refused.</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) { AcceptSize(float.NaN, "center"); return; }
            centerValue = value;
            MarkShapeDirty();
        }
    }

    private protected bool AcceptSize(float value, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return true;
        Log.Warning($"{GetType().Name} on '{name}': {what} {value} must be a finite number >= 0; the old value is kept.");
        return false;
    }

    internal IPhysicsBody? ResolveBody()
    {
        var bodiesVersion = system?.BodiesVersion ?? -2;
        // A move cannot change the answer (the components up the chain decide, and adding or removing a body
        // bumps the bodies' version). For an object without a parent nothing else can; below a parent, a
        // re-parenting anywhere might, so look again after one.
        var t = transform;
        var epoch = Transform.parentingEpoch;
        if (system is not null && bodiesVersion == cachedBodiesVersion
            && ((t.parent is null && cachedBodyAtRoot) || epoch == cachedParentingEpoch))
            return cachedBody;
        cachedBodyAtRoot = t.parent is null;
        var body = FindBody(system);
        if (!ReferenceEquals(body, cachedBody)) unheardEpoch = -1; // another object may hear it now
        cachedBody = body;
        cachedBodiesVersion = bodiesVersion;
        cachedParentingEpoch = epoch;
        return cachedBody;
    }

    /// <summary>
    /// Whether a contact of this collider reaches no callback: neither its object nor its body's object has a
    /// component that overrides one. Kept until some object gains or loses such a component or the body changes, so
    /// delivering a contact to a side nobody hears reads neither of that side's objects.
    /// </summary>
    internal bool Unheard()
    {
        var epoch = GameObject.listenersEpoch;
        if (unheardEpoch == epoch) return true;
        var go = gameObject;
        var bodyObject = cachedBody?.gameObject;
        if (go.contactListeners != 0 || (bodyObject is not null && bodyObject.contactListeners != 0)) return false;
        unheardEpoch = epoch;
        return true;
    }

    IPhysicsBody? FindBody(PhysicsSystem? physics)
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed) continue;
                if (c is Rigidbody rb) return rb;
                if (c is IPhysicsBody body && physics is not null && physics.IsRegisteredBody(body)) return body;
            }
        }
        return null;
    }

    internal override void WireEnable() => OwnerWorld?.GetSystem<PhysicsSystem>().Register(this);

    internal override void WireDisable() => system?.Unregister(this);

    internal override void WireDestroy() => system?.Unregister(this);
}
