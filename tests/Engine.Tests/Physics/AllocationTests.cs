using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class AllocationTests
{
    sealed class Counter : Behaviour
    {
        [NonSerialized] public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void Steps_with_contacts_coming_and_going_and_buffered_queries_allocate_nothing()
    {
        var world = new World(7).MakeCurrent();
        var random = new System.Random(7);
        for (var i = 0; i < 200; i++)
            Box(new Vector3(random.Next(-20, 20), 0, random.Next(-20, 20)), new Vector3(1, 1, 1), name: "crate");
        Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), name: "floor");
        var bodies = new List<Rigidbody>();
        var counter = default(Counter);
        for (var i = 0; i < 200; i++)
        {
            var s = Sphere(new Vector3(random.Next(-20, 20), 0, random.Next(-20, 20)), 0.4f, "mover");
            s.isTrigger = true;
            bodies.Add(s.gameObject.AddComponent<Rigidbody>());
            counter = s.gameObject.AddComponent<Counter>();
        }
        var centres = bodies.Select(b => b.transform.position).ToArray();
        // Triggers without a body carried by their transform (moving statics), which the movers meet.
        var carried = new List<Transform>();
        for (var i = 0; i < 60; i++)
        {
            var t = Sphere(new Vector3(random.Next(-20, 20), 0, random.Next(-20, 20)), 0.6f, "carried");
            t.isTrigger = true;
            carried.Add(t.transform);
        }
        var overlaps = new Collider[16];
        var hits = new RaycastHit[8];

        void Frame(int frame)
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var angle = frame * 0.05f + i;
                bodies[i].MovePosition(centres[i] + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 2f);
            }
            for (var i = 0; i < carried.Count; i++)
                carried[i].position += new Vector3(MathF.Sin(frame * 0.03f + i), 0, MathF.Cos(frame * 0.03f + i)) * 0.1f;
            world.Step(0.02f);
            PhysicsApi.OverlapSphereNonAlloc(centres[frame % centres.Length], 2f, overlaps);
            PhysicsApi.OverlapBoxNonAlloc(centres[frame % centres.Length], Vector3.One, overlaps);
            PhysicsApi.RaycastNonAlloc(new Vector3(-30, 0.2f, 0), Vector3.UnitX, hits, 60f);
            PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            PhysicsApi.CapsuleCast(new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), 0.5f, Vector3.UnitX, out _, 20f);
        }

        for (var f = 0; f < 400; f++) Frame(f); // grow every buffer to its working size
        var enters = counter!.Enters;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 400; f < 1400; f++) Frame(f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(counter.Enters > enters, "the movers should keep entering and leaving the crates");
        Assert.Equal(0, allocated);
    }
}
