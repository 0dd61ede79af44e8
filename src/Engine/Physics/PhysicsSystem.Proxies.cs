// The step's proxies: each collider that takes part in contacts, sorted into bodies (gathered every step)
// and statics (kept in fixed arrays with their shapes, and in their grid, until one of them changes).
// Key decision: the full sort over every collider runs only when something could change the split (a
// registration, a body added or removed, a moving static settling); otherwise a step reads the bodies alone.
using System.Numerics;
using System.Runtime.Intrinsics;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    bool proxiesDirty = true;
    int sortedBodiesVersion = -1;
    Collider[] bodyList = new Collider[64];
    // Beside bodyList: what placing each one's shape needs, so a step reads no collider (see BodySource).
    BodySource[] bodySources = new BodySource[64];
    int[] staticOrder = new int[64];

    /// <summary>How many times the statics' grid was built (tests check that moving statics leave it alone).</summary>
    internal int StaticGridBuilds { get; private set; }
    int bodyListCount;
    // Per place in bodyList: what the last look found, and the counters it was found under.
    Held<IPhysicsBody>[] keptOwners = new Held<IPhysicsBody>[64];
    int[] keptOwnerIds = new int[64];
    int[] keptLayers = new int[64];
    bool[] keptTriggers = new bool[64];
    int keptParentingEpoch = -1, keptLayerChanges, keptTriggerChanges;
    int triggerChanges;
    // How many entries of bodyColliders and bodyOwners may hold an object: they are kept from step to step (most
    // steps gather the same bodies in the same places) and cleared past the bodies of the step.
    int heldBodyCount;

    void GatherProxies(out int bodyCount)
    {
        SettleMovingStatics();
        // The reference mode sorts every step, so it checks the shortcut rather than sharing it.
        if (proxiesDirty || broadPhase == BroadPhaseKind.AllPairs || sortedBodiesVersion != BodiesVersion || !GatherBodies(out bodyCount))
            SortAll(out bodyCount);
        // The entries past this step's bodies would keep colliders and owners that are no longer gathered.
        if (bodyCount < heldBodyCount)
        {
            Array.Clear(bodyColliders, bodyCount, heldBodyCount - bodyCount);
            Array.Clear(bodyOwners, bodyCount, heldBodyCount - bodyCount);
        }
        heldBodyCount = bodyCount;
    }

    /// <summary>The bodies of the last full sort at their poses now; false when one of them no longer has a body.</summary>
    bool GatherBodies(out int bodyCount)
    {
        bodyCount = 0;
        // Asked once: nothing in this loop runs game code that could ask for a destruction.
        var destroysPending = DestroysPending;
        // Each body's owner, layer and trigger flag as kept from the last look, unless something that could change
        // one of them happened since: a new parent anywhere, a layer or trigger change (a body added or removed
        // calls for a full sort before this).
        var fresh = !shortcuts || keptParentingEpoch != Transform.parentingEpoch || keptLayerChanges != World.layerChanges || keptTriggerChanges != triggerChanges;
        if (fresh) KeepEpochs();
        for (var k = 0; k < bodyListCount; k++)
        {
            var c = bodyList[k];
            // An object about to be destroyed takes part in nothing new; its pairs end now.
            if (destroysPending && (c.IsDestroyRequested || GoingAway(c.gameObject)))
            {
                if (fresh) keptOwners[k].Item = null; // not looked at: a later step that meets it looks again
                continue;
            }
            var owner = fresh ? null : keptOwners[k].Item;
            if (owner is null)
            {
                owner = c.ResolveBody();
                if (owner is null) return false;
                Keep(k, c, owner);
            }
            ref readonly var source = ref bodySources[k];
            source.Place(out var shape);
            if (!FinitePose(c, shape)) continue;
            AddBody(ref bodyCount, c, source.Id, keptLayers[k], keptTriggers[k], owner, keptOwnerIds[k], shape);
        }
        return true;
    }

    void KeepEpochs()
    {
        keptParentingEpoch = Transform.parentingEpoch;
        keptLayerChanges = World.layerChanges;
        keptTriggerChanges = triggerChanges;
    }

    void Keep(int k, Collider c, IPhysicsBody body)
    {
        keptOwners[k].Item = body;
        keptOwnerIds[k] = body is Object o ? o.InstanceId : 0;
        keptLayers[k] = c.gameObject.layer;
        keptTriggers[k] = c.isTrigger;
    }

    /// <summary>Sorts every collider into bodies and statics; rebuilds the statics' grid only if one of them changed.</summary>
    void SortAll(out int bodyCount)
    {
        EnsureProxyCapacity(colliders.Count);
        for (var k = 0; k < bodyListCount; k++) bodyList[k].bodySlot = -1;
        if (bodyList.Length < colliders.Count)
        {
            bodyList = new Collider[Math.Max(colliders.Count, bodyList.Length * 2)];
            bodySources = new BodySource[bodyList.Length];
        }
        else
        {
            Array.Clear(bodyList, 0, bodyListCount);
            Array.Clear(bodySources, 0, bodyListCount);
        }
        if (keptOwners.Length < bodyList.Length)
        {
            keptOwners = new Held<IPhysicsBody>[bodyList.Length];
            keptOwnerIds = new int[bodyList.Length];
            keptLayers = new int[bodyList.Length];
            keptTriggers = new bool[bodyList.Length];
        }
        else Array.Clear(keptOwners, 0, bodyListCount);
        bodyListCount = 0;
        KeepEpochs();
        proxiesDirty = false;
        sortedBodiesVersion = BodiesVersion;
        bodyCount = 0;
        var statics = 0;
        var staticsChanged = false;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var body = c.ResolveBody();
            c.isStaticProxy = body is null;
            if (body is not null)
            {
                Keep(bodyListCount, c, body);
                c.FillSource(ref bodySources[bodyListCount]);
                c.bodySlot = bodyListCount;
                bodyList[bodyListCount++] = c;
                DropMovingStatic(c);
            }
            // A moving static meets the bodies from its own list (the reference mode keeps them all together).
            if (body is null && c.movingStaticIndex >= 0 && broadPhase == BroadPhaseKind.Grid) continue;
            if (Leaving(c)) continue;
            ref readonly var shape = ref c.Shape;
            if (!FinitePose(c, shape)) continue;
            if (body is not null)
            {
                AddBody(ref bodyCount, c, c.InstanceId, keptLayers[bodyListCount - 1], keptTriggers[bodyListCount - 1], body, keptOwnerIds[bodyListCount - 1], shape);
                continue;
            }
            // Statics are stored in cell order, so each one is looked up by the slot it was given at the last build.
            var slot = c.staticSlot;
            if (slot < 0 || slot >= staticCount || staticColliders[slot] != c || staticMins[slot] != shape.Min || staticMaxs[slot] != shape.Max)
                staticsChanged = true;
            else
            {
                staticShapes[slot] = shape; // same box, but the shape inside it may differ
                StoreStaticFlags(slot, c);
            }
            nextStaticColliders[statics] = c;
            nextStaticIds[statics] = c.InstanceId;
            nextStaticShapes[statics] = shape;
            nextStaticMins[statics] = shape.Min;
            nextStaticMaxs[statics] = shape.Max;
            statics++;
        }
        if (statics != staticCount) staticsChanged = true;
        if (staticsChanged) RebuildStatics(statics);
        Array.Clear(nextStaticColliders, 0, statics);
    }

    /// <summary>
    /// Stores the statics gathered in the next arrays in the order of their grid cells, so the pass that meets
    /// them with the bodies reads neighbouring statics from neighbouring memory, and builds their grid.
    /// </summary>
    void RebuildStatics(int statics)
    {
        StaticGridBuilds++;
        staticGrid.Build(statics, nextStaticMins, nextStaticMaxs);
        if (staticOrder.Length <= statics) staticOrder = new int[Math.Max(statics + 1, staticOrder.Length * 2)];
        staticGrid.CellOrder(staticOrder);
        Array.Clear(staticColliders);
        for (var n = 0; n < statics; n++)
        {
            var k = staticOrder[n];
            var c = nextStaticColliders[k]!;
            staticColliders[n] = c;
            staticIds[n] = nextStaticIds[k];
            StoreStaticFlags(n, c);
            staticGoneStamps[n] = 0;
            staticShapes[n] = nextStaticShapes[k];
            staticMins[n] = nextStaticMins[k];
            staticMaxs[n] = nextStaticMaxs[k];
            c.staticSlot = n;
        }
        staticCount = statics;
        staticGrid.Build(statics, staticMins, staticMaxs);
    }

    void StoreStaticFlags(int slot, Collider c)
    {
        staticLayers[slot] = c.gameObject.layer;
        staticTriggers[slot] = c.isTrigger;
        staticMoving[slot] = c.movingStaticIndex >= 0;
    }

    /// <summary>The static's slot in the statics' arrays, or -1 when it is not stored there.</summary>
    int StoredStaticSlot(Collider c)
    {
        var slot = c.staticSlot;
        return slot >= 0 && slot < staticCount && ReferenceEquals(staticColliders[slot], c) ? slot : -1;
    }

    /// <summary>A collider's settings or transform changed: a body keeps its source beside it up to date.</summary>
    internal void NoteShapeChanged(Collider c)
    {
        var k = c.bodySlot;
        if (k >= 0 && k < bodyListCount && ReferenceEquals(bodyList[k], c)) c.FillSource(ref bodySources[k]);
    }

    internal void NoteTriggerChanged(Collider c)
    {
        triggerChanges++;
        var slot = StoredStaticSlot(c);
        if (slot >= 0) staticTriggers[slot] = c.isTrigger;
    }

    /// <summary>Reads the statics' layers again after some object changed its layer.</summary>
    void RefreshStaticLayers()
    {
        var changes = World.layerChanges;
        if (changes == seenLayerChanges) return;
        seenLayerChanges = changes;
        for (var n = 0; n < staticCount; n++) staticLayers[n] = staticColliders[n]!.gameObject.layer;
    }

    /// <summary>Whether static j or one of its ancestors is to be destroyed, read from its objects once a step.</summary>
    bool StaticGoingAway(int j)
    {
        if (staticGoneStamps[j] == contacts.Stamp) return staticGone[j];
        if (!DestroysPending) return false; // nothing in the world is going: no need to read the static's objects
        var c = staticColliders[j]!;
        staticGoneStamps[j] = contacts.Stamp;
        return staticGone[j] = Leaving(c);
    }

    void AddBody(ref int bodyCount, Collider c, int id, int layer, bool trigger, IPhysicsBody body, int ownerId, in WorldShape shape)
    {
        // Stored only when it changed: storing a reference calls the collector's barrier.
        if (!ReferenceEquals(bodyColliders[bodyCount].Item, c)) bodyColliders[bodyCount].Item = c;
        if (!ReferenceEquals(bodyOwners[bodyCount].Item, body)) bodyOwners[bodyCount].Item = body;
        // Read once here, where the collider and its object were just touched, rather than once per pair.
        ref var proxy = ref proxies[bodyCount];
        proxy.Min = shape.Min;
        proxy.Id = id;
        proxy.Max = shape.Max;
        proxy.Layer = (short)layer;
        proxy.Trigger = trigger;
        proxy.Kind = shape.Kind;
        proxy.P0 = shape.P0;
        proxy.Radius = shape.Radius;
        proxy.P1 = shape.P1;
        proxy.Owner = ownerId;
        bodyMins[bodyCount] = shape.Min;
        bodyMaxs[bodyCount] = shape.Max;
        bodyCount++;
    }

    bool FinitePose(Collider c, in WorldShape shape)
    {
        // x - x is 0 for every finite x and NaN for infinities and NaN: six checks in one compare.
        Vector128<float> min = shape.Min.AsVector128(), max = shape.Max.AsVector128();
        if (Vector128.EqualsAll(min - min + (max - max), Vector128<float>.Zero)) return true;
        if (FirstReport("collider pose")) Log.Warning($"Physics: collider on '{c.name}' has a position, rotation or scale that is not finite; it takes no part in contacts.");
        return false;
    }
}
