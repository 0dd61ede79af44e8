using Engine.Hosting;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class DebugDrawTests
{
    sealed class Drawer : Behaviour
    {
        public bool once;
        protected override void OnUpdate()
        {
            if (!once) return;
            once = false;
            Debug.DrawLine(Vector3.Zero, Vector3.UnitX, Color.red);
            Debug.DrawRay(Vector3.Zero, Vector3.UnitY, Color.green, 0.5f);
        }
    }

    [Fact]
    public void Lines_are_there_for_the_frame_that_drew_them_or_for_their_duration()
    {
        var world = new World().MakeCurrent();
        var lines = world.GetSystem<RenderingSystem>().debugDraw;
        var seenAtDraw = new List<int>();
        WorldHost.For(world).DrawHook = _ => seenAtDraw.Add(lines.Count);
        var drawer = new GameObject("d").AddComponent<Drawer>();
        drawer.once = true;

        world.Step(0.1f);                 // both lines drawn this frame
        world.Step(0.1f);                 // the plain line is gone, the timed one stays
        Time.timeScale = 0f;              // durations run on real time, so pause does not keep it
        world.Step(0.2f);
        world.Step(0.3f);                 // 0.7 s after drawing: gone

        Assert.Equal(new[] { 2, 1, 1, 0 }, seenAtDraw);
    }
}
