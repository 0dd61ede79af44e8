/*
 * Pins down when a world becomes current and what the static facades do while none is. NoWorld.Run
 * executes a delegate with no current world and returns the exception it threw, or null, so a test
 * can assert on the failure or on values read inside. The facade theory sends each call of its
 * table through the same three assertions.
 */
using Engine.InputSystem;
using Engine.Pooling;
using Engine.Tests.Support;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Runtime;

public class CurrentWorldTests
{
    [Fact]
    public void A_new_world_is_not_current_until_it_steps()
    {
        // Kept outside the delegate so that the asserts run after NoWorld.Run has returned its
        // result.
        World? beforeStep = null, afterStep = null;
        World? world = null;
        Assert.Null(NoWorld.Run(() =>
        {
            world = new World();
            beforeStep = World.Current;
            world.Step(0.02f);
            afterStep = World.Current;
        }));

        Assert.Null(beforeStep);
        Assert.Same(world, afterStep);
    }

    [Fact]
    public void Objects_and_components_expose_the_world_they_live_in_and_templates_none()
    {
        var world = new World().MakeCurrent();
        var go = new GameObject("thing");
        var template = GameObject.CreateTemplate("template");

        Assert.Same(world, go.World);
        Assert.Same(world, go.transform.World);
        Assert.Null(template.World);
    }

    /// <summary>
    /// The string must occur in the error message, so a new facade needs a row with the name its
    /// error uses; Camera.main, for example, reports as "Rendering".
    /// </summary>
    public static TheoryData<string, Action> Facades => new()
    {
        { "Time", () => _ = Time.deltaTime },
        { "Random", () => _ = Random.Range(0, 10) },
        { "Input", () => _ = Input.GetKey(KeyCode.Space) },
        { "Screen", () => _ = Screen.width },
        { "SceneManager", () => _ = SceneManager.GetActiveScene() },
        { "ObjectPool", () => _ = ObjectPool.IsPooled(GameObject.CreateTemplate("t")) },
        { "Tweens", () => _ = Tweens.DefaultEase },
        { "RunStats", () => RunStats.Add("kills") },
        { "Rendering", () => _ = Engine.Rendering.Camera.main },
    };

    [Theory]
    [MemberData(nameof(Facades))]
    public void Every_facade_without_a_current_world_gives_the_one_clear_error(string facade, Action use)
    {
        var thrown = NoWorld.Run(use);

        var error = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("No world is current", error.Message);
        Assert.Contains(facade, error.Message);
    }
}
