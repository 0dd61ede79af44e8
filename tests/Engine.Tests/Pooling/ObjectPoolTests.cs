/*
 * Runs the object pool through its static Spawn, Despawn and Prewarm calls, which take no world,
 * so a test makes its World current before it touches templates or copies. Results are read from
 * the copies themselves and from the CreatedCount and FreeCount of that world's PoolSystem.
 * Delayed returns only advance through world.Step, so the tests step a set number of 0.02 s frames
 * around the delay. Small behaviours put on the templates count or journal their callbacks, which
 * shows what the pool did to a copy and in which order.
 */
using System.Numerics;
using Engine;
using Engine.Pooling;

namespace Engine.Tests.Pooling;

public class ObjectPoolTests
{
    sealed class Bullet : Behaviour
    {
        /// <summary>
        /// Goes up once per activation, so a copy taken, returned and taken again reads 2, while a
        /// freshly made one would read 1.
        /// </summary>
        public int enables;
        protected override void OnEnable() => enables++;
    }

    static (World, GameObject) Setup()
    {
        var world = new World().MakeCurrent();
        var template = GameObject.CreateTemplate("Bullet");
        template.AddComponent<Bullet>();
        return (world, template);
    }

    [Fact]
    public void Taking_after_returning_reuses_the_same_object_at_the_new_place()
    {
        var (world, template) = Setup();
        var first = ObjectPool.Spawn(template, new Vector3(1, 0, 0), Quaternion.Identity);
        ObjectPool.Despawn(first);
        Assert.False(first.activeSelf);
        var second = ObjectPool.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(first, second);
        Assert.Equal(new Vector3(5, 0, 0), second.transform.position);
        Assert.Equal(2, second.GetComponent<Bullet>()!.enables);
        Assert.Equal(1, world.GetSystem<PoolSystem>().CreatedCount);
    }

    [Fact]
    public void A_delayed_return_waits_for_scaled_time_and_ignores_a_later_use()
    {
        var (world, template) = Setup();
        var fx = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Despawn(fx, 0.1f);
        Time.timeScale = 0;
        // 20 steps of 0.02 s are 0.4 s of real time, four times the delay, yet scaled time has not
        // moved.
        for (var i = 0; i < 20; i++) world.Step(0.02f);
        Assert.True(fx.activeSelf);
        Time.timeScale = 1;
        // 5 x 0.02 s is exactly the 0.1 s delay, so the return must happen by the end of the fifth
        // step.
        for (var i = 0; i < 5; i++) world.Step(0.02f);
        Assert.False(fx.activeSelf);

        // Returned early and taken again: the old delayed return must not take the new use away.
        var again = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Despawn(again, 0.1f);
        ObjectPool.Despawn(again);
        var reused = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        // 0.2 s is twice the old delay, so a stale return still tied to this object would have
        // fired by now.
        for (var i = 0; i < 10; i++) world.Step(0.02f);
        Assert.True(reused.activeSelf);
    }

    [Fact]
    public void Returning_twice_keeps_one_free_copy_and_an_unpooled_object_is_destroyed()
    {
        var (world, template) = Setup();
        var a = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Despawn(a);
        // A second entry for the same copy in the free list would let two later Spawn calls hand
        // out one object to two users.
        ObjectPool.Despawn(a);
        Assert.Equal(1, world.GetSystem<PoolSystem>().FreeCount(template));

        var stranger = new GameObject("stranger");
        ObjectPool.Despawn(stranger);
        // The check waits for a step, so it holds whether destruction is immediate or finishes
        // with the frame.
        world.Step(0.02f);
        Assert.False(stranger.IsAlive());
    }

    /// <summary>
    /// The delay is read inside OnEnable, so it has to be set on the template before a copy is
    /// spawned. Zero takes the immediate return.
    /// </summary>
    sealed class ReturnsItself : Behaviour
    {
        public float delay;
        protected override void OnEnable()
        {
            if (delay > 0) ObjectPool.Despawn(gameObject, delay);
            else ObjectPool.Despawn(gameObject);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void A_copy_that_asks_for_its_return_in_its_first_OnEnable_goes_back_to_the_pool(float delay)
    {
        var world = new World().MakeCurrent();
        var template = GameObject.CreateTemplate("Effect");
        template.AddComponent<ReturnsItself>().delay = delay;

        // OnEnable runs while Spawn is still activating the copy. The pool must already know the
        // copy as its own by then, or Despawn would treat it as an unpooled object and destroy it.
        var first = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        for (var i = 0; i < 10; i++) world.Step(0.02f);

        Assert.True(first.IsAlive(), "a pooled copy is kept, not destroyed");
        Assert.False(first.activeSelf);
        Assert.Equal(1, world.GetSystem<PoolSystem>().FreeCount(template));
        Assert.Same(first, ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity));
    }

    sealed class Hooked : Behaviour, IPoolCallbacks
    {
        public readonly List<string> journal = new();
        protected override void OnCreate() => journal.Add("create");
        protected override void OnEnable() => journal.Add("enable");
        protected override void OnDisable() => journal.Add("disable");
        public void OnSpawn() => journal.Add("spawn");
        public void OnDespawn() => journal.Add("despawn");
    }

    [Fact]
    public void Prewarmed_copies_wait_inactive_and_are_taken_without_making_new_ones()
    {
        var world = new World().MakeCurrent();
        var template = GameObject.CreateTemplate("Effect");
        template.AddComponent<Hooked>();
        var pool = world.GetSystem<PoolSystem>();

        ObjectPool.Prewarm(template, 3);
        // The count is a target for free copies, not a number to add: three are free, two are
        // asked for, so nothing is made.
        ObjectPool.Prewarm(template, 2); // already has enough

        Assert.Equal(3, pool.CreatedCount);
        Assert.Equal(3, pool.FreeCount(template));
        var taken = ObjectPool.Spawn(template, Vector3.One, Quaternion.Identity);
        Assert.Equal(3, pool.CreatedCount);
        // No disable or despawn entry comes first, so prewarming did not run the copy through a
        // use before this one.
        Assert.Equal(["create", "enable", "spawn"], taken.GetComponent<Hooked>()!.journal);
    }

    [Fact]
    public void Spawn_and_despawn_hooks_run_on_every_use_around_activation()
    {
        new World().MakeCurrent();
        var template = GameObject.CreateTemplate("Effect");
        // The hooks sit on a child, so the pool has to look below the root of the copy to find
        // them.
        new GameObject("child", template.transform).AddComponent<Hooked>();

        var copy = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        ObjectPool.Despawn(copy);
        ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);

        // Create appears once over two uses. OnSpawn follows OnEnable and OnDespawn precedes
        // OnDisable, so both hooks run while the copy is enabled.
        Assert.Equal(["create", "enable", "spawn", "despawn", "disable", "enable", "spawn"], copy.GetComponentInChildren<Hooked>()!.journal);
    }

    [Fact]
    public void Delayed_returns_and_destructions_on_real_time_happen_while_the_game_is_paused()
    {
        var world = new World().MakeCurrent();
        var template = GameObject.CreateTemplate("Effect");
        template.AddComponent<Bullet>();
        var pooled = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var scaled = ObjectPool.Spawn(template, Vector3.Zero, Quaternion.Identity);
        var doomed = new GameObject("doomed");
        var doomedScaled = new GameObject("doomed on scaled time");
        ObjectPool.Despawn(pooled, 0.1f, ignoreTimeScale: true);
        ObjectPool.Despawn(scaled, 0.1f);
        Object.Destroy(doomed, 0.1f, ignoreTimeScale: true);
        Object.Destroy(doomedScaled, 0.1f);
        Time.timeScale = 0f;

        // 0.2 s of real time passes both 0.1 s delays, while scaled time stands still. The two
        // scaled objects are the control: they must survive the same steps.
        for (var i = 0; i < 10; i++) world.Step(0.02f);

        Assert.False(pooled.activeSelf);
        Assert.True(scaled.activeSelf);
        Assert.False(doomed.IsAlive());
        Assert.True(doomedScaled.IsAlive());
    }
}
