// PoolSystem: one world's pooled copies of templates (ObjectPool is its facade).
// Contract: Spawn takes a kept copy of the template (or makes one), places it and activates it, so its
// OnEnable runs on every reuse, then tells its IPoolCallbacks; Despawn tells them, deactivates the copy and
// keeps it; Despawn with a delay does so after that much scaled time, or real time when asked (effects
// that go away while the game is paused). A delayed return is tied to the use it was asked for: if the
// object comes back earlier and is taken again, the stale return does nothing. Prewarm makes copies ahead
// of time, inactive, so no creation callback runs before their first use. Copies belong to the active scene
// and are forgotten when it unloads.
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

    readonly record struct DelayedReturn(GameObject Instance, int Generation, double Due, bool RealTime);

    readonly Dictionary<GameObject, Stack<GameObject>> free = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<GameObject, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<DelayedReturn> delayed = new();
    readonly List<IPoolCallbacks> callbackBuffer = new();

    public int CreatedCount { get; private set; }

    public int FreeCount(GameObject template) => free.TryGetValue(template, out var s) ? s.Count : 0;

    public GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(template);
        var stack = FreeStack(template);
        while (stack.Count > 0)
        {
            var reused = stack.Pop();
            if (!reused.IsAlive()) { entries.Remove(reused); continue; }
            var entry = entries[reused];
            entry.InPool = false;
            entry.Generation++;
            reused.transform.SetPositionAndRotation(position, rotation);
            reused.SetActive(true);
            TellSpawned(reused, entry);
            return reused;
        }
        return SpawnNew(template, position, rotation);
    }

    // Apart from Spawn: the closure captures the template, and a captured parameter would make the closure
    // at the start of Spawn, on every reuse too.
    GameObject SpawnNew(GameObject template, Vector3 position, Quaternion rotation)
    {
        // Recorded before activation: a copy may ask for its own return in its first OnEnable.
        Entry? created = null;
        var copy = Object.Instantiate(template, position, rotation, null, c => entries[c] = created = new Entry { Template = template });
        CreatedCount++;
        TellSpawned(copy, created!);
        return copy;
    }

    /// <summary>Makes copies until the template has at least <paramref name="count"/> free ones, all inactive.</summary>
    public void Prewarm(GameObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (count < 0) { Log.Error($"Prewarm of '{template.name}': count {count} must not be negative."); return; }
        var stack = FreeStack(template);
        while (stack.Count < count)
        {
            // Deactivated before activation would run, so nothing of the copy runs until it is first taken.
            var copy = Object.Instantiate(template, Vector3.Zero, Quaternion.Identity, null, c => c.SetActive(false));
            entries[copy] = new Entry { Template = template, InPool = true };
            CreatedCount++;
            stack.Push(copy);
        }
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
        Tell(instance, spawned: false);
        if (!instance.IsAlive()) return;
        instance.SetActive(false);
        FreeStack(entry.Template).Push(instance);
    }

    public void Despawn(GameObject instance, float delay) => Despawn(instance, delay, ignoreTimeScale: false);

    /// <summary>Returns the copy after delay seconds, of real time when ignoreTimeScale is set, else of scaled time.</summary>
    public void Despawn(GameObject instance, float delay, bool ignoreTimeScale)
    {
        if (!float.IsFinite(delay) || delay <= 0) { Despawn(instance); return; }
        if (!instance.IsAlive()) return;
        var generation = entries.TryGetValue(instance, out var entry) ? entry.Generation : -1;
        var now = ignoreTimeScale ? World.TimeState.unscaledTimeExact : World.TimeState.timeExact;
        delayed.Add(new DelayedReturn(instance, generation, now + delay, ignoreTimeScale));
    }

    protected internal override void OnAfterLateUpdate()
    {
        if (delayed.Count == 0) return;
        var time = World.TimeState;
        var write = 0;
        for (var i = 0; i < delayed.Count; i++)
        {
            var d = delayed[i];
            var now = (d.RealTime ? time.unscaledTimeExact : time.timeExact) + TimeState.Tolerance;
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

    Stack<GameObject> FreeStack(GameObject template)
    {
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<GameObject>();
        return stack;
    }

    // A copy returned during its own activation (in its first OnEnable) is not told it was spawned.
    void TellSpawned(GameObject copy, Entry entry)
    {
        if (!entry.InPool && copy.IsAlive()) Tell(copy, spawned: true);
    }

    void Tell(GameObject copy, bool spawned)
    {
        copy.GetComponentsInChildren(true, callbackBuffer);
        for (var i = 0; i < callbackBuffer.Count; i++)
        {
            var target = callbackBuffer[i];
            try
            {
                if (spawned) target.OnSpawn();
                else target.OnDespawn();
            }
            catch (Exception e) { World.ReportException(e, target as Object, spawned ? "OnSpawn" : "OnDespawn"); }
        }
        callbackBuffer.Clear();
    }
}
