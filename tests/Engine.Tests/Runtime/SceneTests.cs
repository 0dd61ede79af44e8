/*
 * Covers registering, loading and reloading scenes. A scene is a builder delegate registered under
 * a number: LoadSceneNow runs it at once, while SceneManager.LoadScene files a request that is
 * carried out at the end of the next Step. The tests count builder runs and check which objects
 * survive, when OnCreate runs, and how bad requests are reported.
 */
using Engine;

namespace Engine.Tests.Runtime;

public class SceneTests
{
    sealed class Counter : Behaviour
    {
        public static int Created;
        protected override void OnCreate() => Interlocked.Increment(ref Created);
    }

    [Fact]
    public void Reloading_a_scene_rebuilds_it_and_keeps_dont_destroy_on_load_objects()
    {
        var world = new World().MakeCurrent();
        var builds = 0;
        GameObject? keeper = null;
        world.RegisterScene(0, "Game", _ =>
        {
            builds++;
            new GameObject("level").AddComponent<Counter>();
            // True only in the first build, so the reload does not make a second keeper and the
            // one checked later is the object that survived.
            if (keeper is null)
            {
                keeper = new GameObject("app");
                Object.DontDestroyOnLoad(keeper);
            }
        });
        world.LoadSceneNow(0);
        // Holds on to the object of the first build, so the test can tell it from the equally
        // named one that the reload creates.
        var firstLevel = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == "level");

        SceneManager.LoadScene(0);
        Assert.True(firstLevel.IsAlive()); // the load waits for the end of the frame
        world.Step(0.02f);

        Assert.Equal(2, builds);
        Assert.False(firstLevel.IsAlive());
        Assert.True(keeper.IsAlive());
        Assert.Single(SceneManager.GetActiveScene().GetRootGameObjects(), g => g.name == "level");
    }

    [Fact]
    public void Objects_made_by_a_scene_builder_are_created_only_after_the_builder_finished()
    {
        var world = new World().MakeCurrent();
        // Starts at -1 so that a builder that never ran is not mistaken for one that read 0.
        var seenByBuilder = -1;
        world.RegisterScene(3, "Test", _ =>
        {
            var c = new GameObject("c").AddComponent<Probe>();
            seenByBuilder = c.created;
        });
        world.LoadSceneNow(3);
        Assert.Equal(0, seenByBuilder);
        // No Step has run, so OnCreate must have been called before LoadSceneNow returned, and
        // once only.
        Assert.Equal(1, Object.FindAnyObjectByType<Probe>()!.created);
    }

    sealed class Probe : Behaviour
    {
        public int created;
        protected override void OnCreate() => created++;
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused_with_an_error()
    {
        var world = new World().MakeCurrent();
        using var log = new LogCapture();
        SceneManager.LoadScene(42);
        world.Step(0.02f);
        Assert.True(log.Contains(LogLevel.Error, "Scene 42 is not in the build"));
    }

    sealed class LoadsNow : Behaviour
    {
        public World? world;
        /// <summary>
        /// Loading here would replace the scene while its behaviours are still being updated; the
        /// call throws, and the world counts the exception.
        /// </summary>
        protected override void OnUpdate() => world!.LoadSceneNow(1);
    }

    [Fact]
    public void Loading_a_scene_now_from_inside_a_frame_is_refused_and_points_to_the_request()
    {
        var world = new World().MakeCurrent();
        var builds = 0;
        world.RegisterScene(1, "Level", _ => builds++);
        using var log = new LogCapture();
        var holder = new GameObject("holder");
        holder.AddComponent<LoadsNow>().world = world;

        world.Step(0.02f);

        Assert.Equal(0, builds);
        // The refusal has to come before anything is torn down, so the object that asked is still
        // alive.
        Assert.True(holder.IsAlive());
        Assert.Equal(1, world.ExceptionCount);
        Assert.True(log.Contains(LogLevel.Error, "RequestSceneLoad"));
    }
}
