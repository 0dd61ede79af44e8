/*
 * Checks that a behaviour which calls DestroyImmediate on itself inside OnEnable or OnTriggerEnter
 * does not make the next component on the object miss that callback. Noter records the callbacks
 * it receives and destroys itself in the one named by destroyIn. Each test puts First ahead of
 * Second on one object and reads what Second recorded.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Objects;

public class DestroyImmediateInCallbacksTests
{
    class Noter : Behaviour
    {
        public readonly List<string> seen = new();
        public string destroyIn = "";
        protected override void OnEnable()
        {
            seen.Add("enable");
            if (destroyIn == "enable") DestroyImmediate(this);
        }
        protected override void OnTriggerEnter(Collider other)
        {
            seen.Add("trigger");
            if (destroyIn == "trigger") DestroyImmediate(this);
        }
    }

    sealed class First : Noter { }
    sealed class Second : Noter { }

    [Fact]
    public void A_behaviour_destroying_itself_in_OnEnable_does_not_skip_the_next_component()
    {
        new World().MakeCurrent();
        var go = new GameObject("holder");
        // Both components are added while the object is inactive, so one activation enables them
        // in turn and First goes away midway.
        go.SetActive(false);
        go.AddComponent<First>().destroyIn = "enable";
        var second = go.AddComponent<Second>();

        go.SetActive(true);

        Assert.Equal(["enable"], second.seen);
    }

    [Fact]
    public void A_behaviour_destroying_itself_in_a_trigger_callback_does_not_skip_the_next_component()
    {
        var world = new World().MakeCurrent();
        var zone = new GameObject("zone");
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        zone.AddComponent<First>().destroyIn = "trigger";
        var second = zone.AddComponent<Second>();
        // Neither object is moved from its default position, so the two colliders overlap in the
        // single step.
        var mover = new GameObject("mover");
        mover.AddComponent<SphereCollider>();
        mover.AddComponent<Rigidbody>();

        world.Step(0.02f);

        Assert.Equal(["enable", "trigger"], second.seen);
    }
}
