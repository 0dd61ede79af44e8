using System.Numerics;

namespace Engine.Pooling;

public sealed class PoolSystem : WorldSystem
{
    sealed class Entry
    {
        public required GameObject Template;
        public int Generation;
        public bool InPool;
    }

    readonly record struct DelayedReturn(GameObject Instance, int Generation, double Due);

    readonly Dictionary<GameObject, Stack<GameObject>> free = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<DelayedReturn> delayed = new();

    public int CreatedCount { get; private set; }

    public int FreeCount(GameObject template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<GameObject>();
        while (stack.Count > 0)
        {
            var reused = stack.Pop();
            if (!reused.IsAlive()) { entries.Remove(reused); continue; }
            var entry = entries[reused];
            entry.InPool = false;
            entry.Generation++;
            reused.transform.SetPositionAndRotation(position, rotation);
            reused.SetActive(true);
            return reused;
        }
        // Recorded before activation: a copy may ask for its own return in its first OnEnable.
        var copy = Object.Instantiate(template, position, rotation, null, c => entries[c] = new Entry { Template = template });
        CreatedCount++;
        return copy;
    }

    public bool IsPooled(GameObject instance) => entries.ContainsKey(instance);

    public void Despawn(GameObject instance)
    {
        if (!instance.IsAlive()) return;
        if (!entries.TryGetValue(instance, out var entry))
        {
            Log.Warning($"'{instance.name}' was not taken from the pool; destroying it instead.");
            Object.Destroy(instance);
            return;
        }
        if (entry.InPool) return;
        entry.InPool = true;
        entry.Generation++;
        instance.SetActive(false);
        free[entry.Template].Push(instance);
    }

    public void Despawn(GameObject instance, float delay)
    {
        if (!float.IsFinite(delay) || delay <= 0) { Despawn(instance); return; }
        if (!instance.IsAlive()) return;
        var generation = entries.TryGetValue(instance, out var entry) ? entry.Generation : -1;
        delayed.Add(new DelayedReturn(instance, generation, World.TimeState.timeExact + delay));
    }

    protected internal override void OnAfterLateUpdate()
    {
        if (delayed.Count == 0) return;
        var now = World.TimeState.timeExact + TimeState.Tolerance;
        var write = 0;
        for (var i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            if (now < d.Due) { delayed[write++] = d; continue; }
            if (!d.Instance.IsAlive()) continue;
            if (!entries.TryGetValue(d.Instance, out var entry)) { Despawn(d.Instance); continue; }
            if (entry.Generation == d.Generation) Despawn(d.Instance);
        }
        delayed.RemoveRange(write, delayed.Count - write);
    }

    protected internal override void OnSceneUnloading(Scene scene)
    {
        // Copies live in the scene and die with it; persistent ones stay usable.
        foreach (var stack in free.Values)
        {
            var keep = stack.Where(g => g.IsAlive() && g.scene != scene).Reverse().ToArray();
            stack.Clear();
            foreach (var g in keep) stack.Push(g);
        }
        foreach (var dead in entries.Keys.Where(g => !g.IsAlive() || g.scene == scene).ToArray()) entries.Remove(dead);
        delayed.RemoveAll(d => !entries.ContainsKey(d.Instance));
    }
}
