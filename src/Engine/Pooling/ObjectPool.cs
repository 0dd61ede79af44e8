// ObjectPool: reusable copies of templates, per world: the facade game code calls; PoolSystem holds the
// copies and states the contract (spawn, despawn, delayed returns on scaled or real time, prewarm, hooks).
using System.Numerics;

namespace Engine.Pooling;

public static class ObjectPool
{
    static PoolSystem System => World.RequireCurrent("ObjectPool").GetSystem<PoolSystem>();

    public static GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation) =>
        System.Spawn(template, position, rotation);

    public static T Spawn<T>(T template, Vector3 position, Quaternion rotation) where T : Component
    {
        var go = System.Spawn(template.gameObject, position, rotation);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"Pooled copy of '{template.name}' has no {typeof(T).Name}.");
    }

    public static void Despawn(GameObject instance) => System.Despawn(instance);

    public static void Despawn(GameObject instance, float delay) => System.Despawn(instance, delay);

    public static void Despawn(Component instance) => System.Despawn(instance.gameObject);

    public static void Despawn(Component instance, float delay) => System.Despawn(instance.gameObject, delay);

    /// <summary>Returns the copy after delay seconds of real time when ignoreTimeScale is set (while paused too).</summary>
    public static void Despawn(GameObject instance, float delay, bool ignoreTimeScale) => System.Despawn(instance, delay, ignoreTimeScale);

    public static void Despawn(Component instance, float delay, bool ignoreTimeScale) => System.Despawn(instance.gameObject, delay, ignoreTimeScale);

    /// <summary>Makes inactive copies ahead of time until the template has at least count free ones.</summary>
    public static void Prewarm(GameObject template, int count) => System.Prewarm(template, count);

    public static bool IsPooled(GameObject instance) => System.IsPooled(instance);
}
