// Physics: static access to the current world's PhysicsSystem (World.Current, per thread), in the shape
// game code expects. Without a current world every query finds nothing (one warning).
// Inside namespace Engine, the name Physics means this namespace: engine code can call the system itself
// (world.GetSystem<PhysicsSystem>()) or write Engine.Physics.Physics.
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Forwards static calls to the PhysicsSystem of the current world and keeps no state of its own
/// beyond constants, so settings and results belong to whichever world is current at the call.
/// Queries and setters get the system from QueryGuard.System(), which may return null; the
/// null-conditional call then skips the work and the fallback after it supplies false, zero or an
/// empty array. The two getters go through World.RequireCurrent instead and have no such fallback.
/// Overloads that lack an orientation pass the identity rotation to their fuller sibling. A caller
/// therefore can't tell "nothing found" from "no system" by the result alone.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask with one bit set, not a layer number: 1 &lt;&lt; 2 is 4, and its complement below is
    /// -5, which has every bit set but bit 2. These values serve as parameter defaults, which C#
    /// copies into the calling code, so callers built separately keep the old value until they are
    /// rebuilt.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    /// <summary>
    /// All 32 bits set, bit 2 included. The Overlap methods default to this mask, while the casts
    /// and the Check methods default to DefaultRaycastLayers; with defaults, OverlapSphere and
    /// CheckSphere can disagree about a collider on the "Ignore Raycast" layer.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Has to stay a compile-time constant, because it is used as a default parameter value.
    /// </summary>
    const QueryTriggerInteraction Global = QueryTriggerInteraction.UseGlobal;

    /// <summary>Whether queries report triggers when asked to follow the global setting. Per world; true by default.</summary>
    public static bool queriesHitTriggers
    {
        // Asks the world directly, since a bool setting has no "found nothing" answer to fall back
        // on.
        get => World.RequireCurrent("Physics").GetSystem<PhysicsSystem>().queriesHitTriggers;
        set
        {
            // Without a system the value is dropped; it is not kept for a world that becomes
            // current later.
            var system = QueryGuard.System();
            if (system is not null) system.queriesHitTriggers = value;
        }
    }

    /// <summary>
    /// The contact step checks this before the exact shape test of two bodies. If their layers
    /// become ignored while they touch, the pair is no longer marked as seen, so the next step
    /// removes it and queues an exit if its enter had been reported.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        QueryGuard.System()?.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        World.RequireCurrent("Physics").GetSystem<PhysicsSystem>().GetIgnoreLayerCollision(layer1, layer2);

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null) =>
        QueryGuard.System()?.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, skip) ?? false;

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null)
    {
        // The out argument must be assigned here: when the system is null the call below is
        // skipped, and nothing else would set it.
        hit = default;
        return QueryGuard.System()?.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction, skip) ?? false;
    }

    /// <summary>
    /// The third positional argument is the distance, and an int converts to float without
    /// complaint: RaycastAll(origin, direction, 8) casts 8 units far with the default mask. Name
    /// layerMask when passing it alone.
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global) =>
        QueryGuard.System()?.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction) ?? [];

    /// <summary>
    /// With no system the result is 0 and the array is left untouched, so entries from an earlier
    /// call remain; go by the returned count, not by the array's contents. The other NonAlloc
    /// methods behave the same.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null) =>
        QueryGuard.System()?.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction, skip) ?? 0;

    // ---- overlaps ----

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null) =>
        QueryGuard.System()?.CheckSphere(position, radius, layerMask, queryTriggerInteraction, skip) ?? false;

    public static bool CheckCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null) =>
        QueryGuard.System()?.CheckCapsule(point0, point1, radius, layerMask, queryTriggerInteraction, skip) ?? false;

    /// <summary>
    /// A separate overload because Quaternion.Identity is not a compile-time constant and can't be
    /// a default value; default(Quaternion) is all zeros, which is no rotation at all. To pass a
    /// mask, a caller must give the orientation too.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents) => CheckBox(center, halfExtents, Quaternion.Identity);

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null) =>
        QueryGuard.System()?.CheckBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction, skip) ?? false;

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        QueryGuard.System()?.OverlapSphere(position, radius, layerMask, queryTriggerInteraction) ?? [];

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null) =>
        QueryGuard.System()?.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction, skip) ?? 0;

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        QueryGuard.System()?.OverlapBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction) ?? [];

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        OverlapBoxNonAlloc(center, halfExtents, results, Quaternion.Identity);

    /// <summary>
    /// The orientation comes after the results array here, whereas OverlapBox takes it straight
    /// after halfExtents.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null) =>
        QueryGuard.System()?.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, queryTriggerInteraction, skip) ?? 0;

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global) =>
        QueryGuard.System()?.OverlapCapsule(point0, point1, radius, layerMask, queryTriggerInteraction) ?? [];

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null) =>
        QueryGuard.System()?.OverlapCapsuleNonAlloc(point0, point1, radius, results, layerMask, queryTriggerInteraction, skip) ?? 0;

    // ---- sweeps ----

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null)
    {
        hit = default;
        return QueryGuard.System()?.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction, skip) ?? false;
    }

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null) =>
        QueryGuard.System()?.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction, skip) ?? 0;

    public static bool CapsuleCast(Vector3 point0, Vector3 point1, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null)
    {
        hit = default;
        return QueryGuard.System()?.CapsuleCast(point0, point1, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction, skip) ?? false;
    }

    public static int CapsuleCastNonAlloc(Vector3 point0, Vector3 point1, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = Global, Predicate<Collider>? skip = null) =>
        QueryGuard.System()?.CapsuleCastNonAlloc(point0, point1, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction, skip) ?? 0;

    /// <summary>
    /// Takes both poses as arguments, and unlike the queries above it has no layer mask, trigger
    /// setting or skip predicate to filter by.
    /// </summary>
    public static bool ComputePenetration(Collider colliderA, Vector3 positionA, Quaternion rotationA,
        Collider colliderB, Vector3 positionB, Quaternion rotationB, out Vector3 direction, out float distance)
    {
        // Zero direction and distance are what the caller sees when there is no system; otherwise
        // the call below overwrites both.
        direction = Vector3.Zero;
        distance = 0f;
        return QueryGuard.System()?.ComputePenetration(colliderA, positionA, rotationA, colliderB, positionB, rotationB, out direction, out distance) ?? false;
    }
}
