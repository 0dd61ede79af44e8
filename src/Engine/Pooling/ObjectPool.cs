// ObjectPool: reusable copies of templates, per world.
// Contract: Spawn takes a kept copy of the template (or makes one), places it and activates it, so its
// OnEnable runs on every reuse; Despawn deactivates and keeps it; Despawn with a delay does so after that much
// scaled time. A delayed return is tied to the use it was asked for: if the object comes back earlier and is
// taken again, the stale return does nothing. Copies belong to the active scene and are forgotten when it unloads.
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

    public static bool IsPooled(GameObject instance) => System.IsPooled(instance);
}
