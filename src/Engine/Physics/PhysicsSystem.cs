// PhysicsSystem: the world's colliders, bodies, layer matrix, queries and contact events.
// Contract: each physics step runs the registered step stages (the character motor), applies kinematic
// moves, finds the overlapping pairs that involve at least one body (a Rigidbody or a registered motor),
// compares them with the last step's pairs and delivers enter and exit to both objects, each pair once.
// A collider that is disabled, deactivated or destroyed leaves its pairs at once and its partners get
// their exit in the same step (if it happened during the events) or the next one; every delivered enter
// is matched by exactly one exit. Nothing is delivered to an object that is inactive or about to be
// destroyed, checked before each call. Queries read the transforms as they are now.
// Key decision: pairs are found in one walk over a dense grid on the floor's two axes, rebuilt for the bodies
// every step and kept for the statics (stored in cell order) until the set of statics changes; a static that
// moves meets the bodies from a list of moving statics instead, so statics carried by their transform do not
// rebuild it. Pairs are kept in a contact table found by the two colliders' ids (read from dense arrays beside the
// shapes, not from the colliders), with reusable slots, so a steady step allocates nothing.
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsSystem : WorldSystem
{
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> rigidbodies = new();
    // Beside rigidbodies, in the same order: each one's motion, owned here while it is registered (see BodyMotion).
    BodyMotion[] motions = new BodyMotion[64];
    readonly HashSet<IPhysicsBody> registeredBodies = new(ReferenceEqualityComparer.Instance);
    readonly List<Action<float>> stepStages = new();
    readonly uint[] ignoredLayers = new uint[32];
    readonly OnceLog problems = new();
    readonly List<ContactEvent> events = new();
    readonly ContactTable contacts = new();

    // Bodies are gathered and put in their own grid every step; statics keep theirs until one of them changes.
    readonly FloorGrid bodyGrid = new();
    readonly FloorGrid staticGrid = new();
    (int A, int B)[] candidates = new (int, int)[64];
    // The bodies in the grid's cell order, each body's place in it, and their proxies in that order (see SortProxies).
    int[] bodyOrder = new int[64];
    int[] bodyPlace = new int[64];
    BodyProxy[] cellProxies = new BodyProxy[64];
    // Per gathered body: the slot of the pair it last found or added with a static (a guess, checked before use).
    int[] staticPairHints = new int[64];
    int[] found = new int[64];
    int foundCount;
    // Held in structs: storing into a Collider[] or an interface array checks the element's type on every store.
    Held<Collider>[] bodyColliders = new Held<Collider>[64];
    WorldShape[] staticShapes = new WorldShape[64];
    WorldShape[] nextStaticShapes = new WorldShape[64];
    Held<IPhysicsBody>[] bodyOwners = new Held<IPhysicsBody>[64];
    // Each body's box, ids, layer, trigger flag and round shape, so finding a pair again reads no collider object.
    BodyProxy[] proxies = new BodyProxy[64];
    // The statics' instance ids beside them, for the same reason.
    int[] staticIds = new int[64];
    // The statics' layers, trigger flags and moving marks beside their shapes, so the pass over pairs reads no
    // static's objects until a pair touches; kept up to date by the notices of a change.
    int[] staticLayers = new int[64];
    bool[] staticTriggers = new bool[64];
    bool[] staticMoving = new bool[64];
    // Whether a static (or an ancestor) is going away, worked out once per step on its first touching pair.
    int[] staticGoneStamps = new int[64];
    bool[] staticGone = new bool[64];
    int seenLayerChanges = -1;
    int[] nextStaticIds = new int[64];
    Vector3[] bodyMins = new Vector3[64];
    Vector3[] bodyMaxs = new Vector3[64];
    Collider?[] staticColliders = new Collider?[64];
    Vector3[] staticMins = new Vector3[64];
    Vector3[] staticMaxs = new Vector3[64];
    Collider?[] nextStaticColliders = new Collider?[64];
    Vector3[] nextStaticMins = new Vector3[64];
    Vector3[] nextStaticMaxs = new Vector3[64];
    int staticCount = -1;
    bool dispatching;

    /// <summary>
    /// The step's shortcuts (no destroy checks while none is pending, no event walk over objects without a contact
    /// callback, each body's owner, layer and trigger flag kept between steps, the enters owed taken from their own
    /// list); tests turn them off to compare with the plain checks.
    /// </summary>
    internal bool shortcuts = true;

    internal int BodiesVersion { get; private set; }

    /// <summary>How the step finds candidate pairs; the grid unless a test or a benchmark asks for the reference.</summary>
    public BroadPhaseKind broadPhase { get; set; } = BroadPhaseKind.Grid;

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers (true by default).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    public int ColliderCount => colliders.Count;

    /// <summary>Pairs overlapping after the last step.</summary>
    public int ContactCount => contacts.Count;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.system is not null) return;
        c.system = this;
        c.registrySlot = colliders.Count;
        colliders.Add(c);
        c.transform.AddMoveListener(c);
        NoteMoved(c);
        proxiesDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.system != this) return;
        var slot = c.registrySlot;
        var last = colliders.Count - 1;
        if (slot != last)
        {
            colliders[slot] = colliders[last];
            colliders[slot].registrySlot = slot;
        }
        colliders.RemoveAt(last);
        c.system = null;
        c.registrySlot = -1;
        c.transform.RemoveMoveListener(c);
        c.isStaticProxy = false;
        c.staticSlot = -1;
        c.bodySlot = -1;
        DropMovingStatic(c);
        proxiesDirty = true;
        if (c.contactCount > 0) LeavePairs(c);
    }

    internal void Register(Rigidbody body)
    {
        if (body.system is not null) return;
        var slot = rigidbodies.Count;
        if (motions.Length <= slot) Array.Resize(ref motions, motions.Length * 2);
        motions[slot] = body.detached;
        motions[slot].Transform = body.transform;
        body.system = this;
        body.registrySlot = slot;
        rigidbodies.Add(body);
        BodiesVersion++;
    }

    internal ref BodyMotion MotionAt(int slot) => ref motions[slot];

    internal void Unregister(Rigidbody body)
    {
        if (body.system != this) return;
        var slot = body.registrySlot;
        var last = rigidbodies.Count - 1;
        body.detached = motions[slot]; // the body takes its motion with it
        if (slot != last)
        {
            rigidbodies[slot] = rigidbodies[last];
            rigidbodies[slot].registrySlot = slot;
            motions[slot] = motions[last];
        }
        motions[last] = default; // no transform kept past the live slots
        rigidbodies.RemoveAt(last);
        body.system = null;
        body.registrySlot = -1;
        BodiesVersion++;
    }

    /// <summary>
    /// Makes a body that is not a Rigidbody (the character motor) count for contacts: colliders on its object
    /// and below it then report. Call it when the body is enabled.
    /// </summary>
    public void RegisterBody(IPhysicsBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (registeredBodies.Add(body)) BodiesVersion++;
    }

    /// <summary>Undoes <see cref="RegisterBody"/> (call it when the body is disabled); its pairs end in the next step.</summary>
    public void UnregisterBody(IPhysicsBody body)
    {
        if (body is not null && registeredBodies.Remove(body)) BodiesVersion++;
    }

    internal bool IsRegisteredBody(IPhysicsBody body) => registeredBodies.Contains(body);

    /// <summary>
    /// Adds work that runs at the start of every physics step, before kinematic moves and contacts, in the order
    /// added; adding the same stage twice keeps one.
    /// </summary>
    public void AddStepStage(Action<float> stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (!stepStages.Contains(stage)) stepStages.Add(stage);
    }

    public void RemoveStepStage(Action<float> stage) => stepStages.Remove(stage);

    // ---- layers ----

    /// <summary>Stops (or restarts) contacts between two layers. Queries use their own mask and are not affected.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31)
        {
            Log.Error($"IgnoreLayerCollision: layers {layer1} and {layer2} must be within 0..31.");
            return;
        }
        if (ignore)
        {
            ignoredLayers[layer1] |= 1u << layer2;
            ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            ignoredLayers[layer1] &= ~(1u << layer2);
            ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        layer1 is >= 0 and <= 31 && layer2 is >= 0 and <= 31 && (ignoredLayers[layer1] & (1u << layer2)) != 0;

    // ---- the step ----

    protected internal override void OnPhysicsStep(float step)
    {
        for (var i = 0; i < stepStages.Count; i++)
        {
            try { stepStages[i](step); }
            catch (Exception e) { World.ReportException(e, null, "physics step stage"); }
        }
        stepNumber++;
        // The motions in order rather than the rigidbodies (a body leaving meanwhile swaps both alike).
        for (var i = 0; i < rigidbodies.Count; i++) motions[i].Apply(step);
        DetectContacts();
        DispatchEvents();
    }

    static ContactPair NewPair(Collider a, in WorldShape sa, Collider b, in WorldShape sb, bool trigger)
    {
        // A trigger's callbacks get only the other collider: its point and normal would be worked out for nobody.
        if (trigger) return new ContactPair { A = a, B = b, Trigger = true };
        Vector3 normal;
        if (!ShapeMath.Penetration(sa, sb, out normal, out _))
        {
            var between = sa.Center - sb.Center;
            normal = between.LengthSquared() > 1e-12f ? Vector3.Normalize(between) : Vector3.UnitY;
        }
        var point = (ShapeMath.ClosestPoint(sa, sb.Center) + ShapeMath.ClosestPoint(sb, sa.Center)) * 0.5f;
        return new ContactPair { A = a, B = b, Trigger = trigger, Point = point, Normal = normal };
    }

    void LeavePairs(Collider c)
    {
        while (c.contactCount > 0)
        {
            var slot = ContactTable.FirstPairOf(c);
            ref readonly var pair = ref contacts[slot];
            if (pair.Reported) events.Add(new ContactEvent { Slot = slot, Generation = pair.Generation, Enter = false, Pair = pair });
            contacts.Remove(slot);
        }
    }

    void DispatchEvents()
    {
        if (dispatching) return;
        dispatching = true;
        try
        {
            // Events added while delivering (exits of colliders that a callback disabled) run in this pass.
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Enter)
                {
                    if (!contacts.Holds(e.Slot, e.Generation) || contacts[e.Slot].Reported) continue; // one side left before its enter
                    contacts.MarkReported(e.Slot);
                }
                ref readonly var p = ref e.Pair;
                Tell(p.A, p.B, e.Enter, p.Trigger, p.Point, p.Normal);
                Tell(p.B, p.A, e.Enter, p.Trigger, p.Point, -p.Normal);
            }
        }
        finally
        {
            events.Clear();
            dispatching = false;
        }
    }

    void Tell(Collider self, Collider other, bool enter, bool trigger, Vector3 point, Vector3 normal)
    {
        // Nothing on its object or its body's would be called (agents bumping agents): neither object is read.
        if (shortcuts && self.Unheard()) return;
        var go = self.gameObject;
        var collision = new Collision(other, other.gameObject, point, normal);
        TellObject(go, other, enter, trigger, collision);
        var bodyObject = self.cachedBody?.gameObject;
        if (bodyObject is not null && bodyObject != go) TellObject(bodyObject, other, enter, trigger, collision);
    }

    void TellObject(GameObject go, Collider other, bool enter, bool trigger, in Collision collision)
    {
        // Nothing on it overrides a contact callback (crates, walls): the walk would call only empty ones.
        if (shortcuts && go.contactListeners == 0) return;
        var components = go.components;
        go.BeginWalk();
        try
        {
            WalkContact(go, components, other, enter, trigger, collision);
        }
        finally { go.EndWalk(); }
    }

    void WalkContact(GameObject go, List<Component> components, Collider other, bool enter, bool trigger, in Collision collision)
    {
        for (var i = 0; i < components.Count; i++)
        {
            // Re-checked before every call: an earlier callback may have switched the object off.
            if (!go.activeInHierarchy || (DestroysPending && GoingAway(go))) return;
            if (components[i] is not Behaviour b || !b.isActiveAndEnabled || b.IsDestroyRequested) continue;
            try
            {
                if (trigger)
                {
                    if (enter) b.OnTriggerEnter(other);
                    else b.OnTriggerExit(other);
                }
                else if (enter) b.OnCollisionEnter(collision);
                else b.OnCollisionExit(collision);
            }
            catch (Exception e)
            {
                World.ReportException(e, b, trigger ? (enter ? "OnTriggerEnter" : "OnTriggerExit") : (enter ? "OnCollisionEnter" : "OnCollisionExit"));
            }
        }
    }

    /// <summary>
    /// Whether some object of the world may be about to be destroyed: asked afresh before each check, since a
    /// callback may ask for a destruction at any time.
    /// </summary>
    bool DestroysPending => !shortcuts || World.destroyRequestsPending > 0;

    /// <summary>The collider, its object or one of its ancestors is to be destroyed at the end of the frame.</summary>
    bool Leaving(Collider c) => DestroysPending && (c.IsDestroyRequested || GoingAway(c.gameObject));

    /// <summary>The object or one of its ancestors is to be destroyed at the end of the frame.</summary>
    static bool GoingAway(GameObject go)
    {
        if (go.IsDestroyRequested) return true;
        for (var t = go.transform.parent; t is not null; t = t.parent)
            if (t.gameObject.IsDestroyRequested) return true;
        return false;
    }

    void EnsureProxyCapacity(int count)
    {
        if (bodyColliders.Length >= count) return;
        var size = Math.Max(count, bodyColliders.Length * 2);
        Array.Resize(ref bodyColliders, size);
        Array.Resize(ref staticShapes, size);
        Array.Resize(ref nextStaticShapes, size);
        Array.Resize(ref bodyOwners, size);
        Array.Resize(ref proxies, size);
        Array.Resize(ref staticPairHints, size);
        Array.Resize(ref staticIds, size);
        Array.Resize(ref staticLayers, size);
        Array.Resize(ref staticTriggers, size);
        Array.Resize(ref staticMoving, size);
        Array.Resize(ref staticGoneStamps, size);
        Array.Resize(ref staticGone, size);
        Array.Resize(ref nextStaticIds, size);
        Array.Resize(ref bodyMins, size);
        Array.Resize(ref bodyMaxs, size);
        Array.Resize(ref staticColliders, size);
        Array.Resize(ref staticMins, size);
        Array.Resize(ref staticMaxs, size);
        Array.Resize(ref nextStaticColliders, size);
        Array.Resize(ref nextStaticMins, size);
        Array.Resize(ref nextStaticMaxs, size);
    }

    // ---- problems ----

    /// <summary>True the first time a kind of problem is seen in this world (log it then, stay quiet after).</summary>
    internal bool FirstReport(string kind) => problems.First(kind);

    internal void ReportOnce(string kind, string message)
    {
        problems.Warning(kind, message);
    }
}
