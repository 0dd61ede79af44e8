/*
 * Checks that BuildManager loads the scene with build index 0 when F1 goes down, once for each
 * press. Both tests start in scene 1, set keys through WorldHost and step the world so that the
 * component sees them.
 */
using Engine.Hosting;
using Engine;
using Engine.InputSystem;
using Quillmere.Metaballs;

namespace Vornkit.Tests.Metaballs;

public class BuildManagerTests
{
    [Fact]
    public void Holding_F1_loads_the_first_scene_once()
    {
        var world = new World(1).MakeCurrent();
        var firstBuilds = 0;
        // The first scene's builder makes a BuildManager too, so after the load a new component
        // meets F1 still held. A count of 1 after ten steps shows that holding the key does not
        // load again.
        world.RegisterScene(0, "First", _ => { firstBuilds++; new GameObject("tools").AddComponent<BuildManager>(); });
        world.RegisterScene(1, "Demo", _ => new GameObject("tools").AddComponent<BuildManager>());
        world.LoadSceneNow(1);
        world.Step(0.02f);
        Assert.Equal(0, firstBuilds);

        WorldHost.For(world).SetKey(KeyCode.F1, true);
        for (var i = 0; i < 10; i++) world.Step(0.02f);
        Assert.Equal(1, firstBuilds);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);

        // The release gets a step of its own, so the next SetKey counts as a new press. It reloads
        // scene 0 from within scene 0, which brings the count to 2.
        WorldHost.For(world).SetKey(KeyCode.F1, false);
        world.Step(0.02f);
        WorldHost.For(world).SetKey(KeyCode.F1, true);
        world.Step(0.02f);
        Assert.Equal(2, firstBuilds);
    }

    [Fact]
    public void Other_keys_do_nothing()
    {
        var world = new World(1).MakeCurrent();
        var firstBuilds = 0;
        world.RegisterScene(0, "First", _ => firstBuilds++);
        world.RegisterScene(1, "Demo", _ => new GameObject("tools").AddComponent<BuildManager>());
        world.LoadSceneNow(1);
        WorldHost.For(world).SetKey(KeyCode.F2, true);
        WorldHost.For(world).SetKey(KeyCode.Space, true);
        for (var i = 0; i < 3; i++) world.Step(0.02f);
        Assert.Equal(0, firstBuilds);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }
}
