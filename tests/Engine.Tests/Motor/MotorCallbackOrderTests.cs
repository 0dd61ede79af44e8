/*
 * Pins the order in which one motor step calls its controller. The controller writes a name into
 * its journal at each callback, and the test compares positions in that list after a single step
 * that touches both floor and wall.
 */
using System.Numerics;

namespace Engine.Tests.Motor;

public class MotorCallbackOrderTests
{
    [Fact]
    public void One_step_calls_the_controller_in_order_with_ground_hits_during_probing_and_movement_hits_during_the_move()
    {
        var scene = new MotorScene();
        scene.Floor();
        scene.Box(new Vector3(0.85f, 1f, 0f), new Vector3(0.5f, 2f, 4f), name: "wall"); // face at x = 0.6, within one step
        var (_, controller) = scene.Character(new Vector3(0f, 0.01f, 0f));
        scene.Run(3); // settle on the floor
        controller.DesiredVelocity = new Vector3(5f, 0f, 0f);
        // The journal is attached only after settling, so it holds the callbacks of the one step
        // that follows.
        controller.Journal = new List<string>();

        scene.Run(1);

        var journal = controller.Journal;
        var main = journal.Where(e => e is "before" or "post-grounding" or "rotation" or "velocity" or "after").ToArray();
        Assert.Equal(new[] { "before", "post-grounding", "rotation", "velocity", "after" }, main);
        int before = journal.IndexOf("before"), post = journal.IndexOf("post-grounding");
        int velocity = journal.IndexOf("velocity"), after = journal.IndexOf("after");
        int groundHit = journal.IndexOf("ground-hit"), movementHit = journal.IndexOf("movement-hit");
        // IndexOf gives -1 for an entry that never occurred, which falls outside the range, so a
        // missing hit fails too.
        Assert.InRange(groundHit, before + 1, post - 1);
        Assert.InRange(movementHit, velocity + 1, after - 1);
        Assert.Equal("stability", journal[movementHit - 1]); // the verdict is offered before the hit is reported
    }
}
