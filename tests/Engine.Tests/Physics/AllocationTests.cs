/*
 * Checks that physics steps, and in the first test buffered queries too, allocate no managed
 * memory once warmed up. Both tests build a seeded scene of trigger bodies and run warm-up frames
 * so that internal buffers reach their working size. They then compare the thread's allocation
 * counter before and after many more frames. Each also asserts that contacts really came and went,
 * because a scene where nothing happens would pass for no reason.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;
using PhysicsApi = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public class AllocationTests
{
    /// <summary>
    /// Gives the movers trigger callbacks, so event delivery is part of what is measured. The
    /// handlers only increment integers and allocate nothing themselves.
    /// </summary>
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
            // Overwritten on each pass, so after the loop it holds the last mover's counter, and
            // the final check on enters speaks for that mover alone.
            counter = s.gameObject.AddComponent<Counter>();
        }
        // The starting points, taken once before measuring, serve as fixed circle centres and
        // later as query positions.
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
                // At 0.05 radians a frame a circle of radius 2 takes about 126 frames, so the 400
                // warm-up frames cover three turns. Adding i spreads the movers around their
                // circles.
                var angle = frame * 0.05f + i;
                bodies[i].MovePosition(centres[i] + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 2f);
            }
            for (var i = 0; i < carried.Count; i++)
                carried[i].position += new Vector3(MathF.Sin(frame * 0.03f + i), 0, MathF.Cos(frame * 0.03f + i)) * 0.1f;
            world.Step(0.02f);
            // The query centre walks through the movers' starting points. Results are overwritten
            // and not read, since only the allocations matter here.
            PhysicsApi.OverlapSphereNonAlloc(centres[frame % centres.Length], 2f, overlaps);
            PhysicsApi.OverlapBoxNonAlloc(centres[frame % centres.Length], Vector3.One, overlaps);
            PhysicsApi.RaycastNonAlloc(new Vector3(-30, 0.2f, 0), Vector3.UnitX, hits, 60f);
            PhysicsApi.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f);
            PhysicsApi.CapsuleCast(new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), 0.5f, Vector3.UnitX, out _, 20f);
        }

        for (var f = 0; f < 400; f++) Frame(f); // grow every buffer to its working size
        var enters = counter!.Enters;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Frame numbers continue from the warm-up, so the movers carry on without a jump.
        for (var f = 400; f < 1400; f++) Frame(f);
        // Read before the assertions, so that their own allocations are not counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(counter.Enters > enters, "the movers should keep entering and leaving the crates");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A crowd that gathers into a clump and spreads out again, over and over (a wave of enemies closing in on the
    /// player and scattering): the warm-up takes it from spread out to its tightest once, so every count the later
    /// cycles reach (contacts, pairs, grid cells, events a step) has been reached before; only the way down has not.
    /// </summary>
    [Fact]
    public void A_crowd_that_gathers_and_scatters_again_and_again_allocates_nothing_after_its_first_gathering()
    {
        const int Period = 200;
        var world = new World(7).MakeCurrent();
        var physics = world.GetSystem<PhysicsSystem>();
        var random = new System.Random(11);
        Box(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), name: "floor");
        for (var i = 0; i < 40; i++)
            Box(new Vector3(random.Next(-30, 30), 0.5f, random.Next(-30, 30)), new Vector3(1, 1, 1), name: "crate");
        var bodies = new List<Rigidbody>();
        var far = new List<Vector3>();
        var near = new List<Vector3>();
        for (var i = 0; i < 300; i++)
        {
            var angle = (float)(random.NextDouble() * MathF.Tau);
            // Spread out, the crowd lies in a ring 10 to 30 units from the centre. Gathered, it
            // fills a square 6 units wide, where 300 spheres of radius 0.5 must overlap heavily.
            far.Add(new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * (10f + 20f * (float)random.NextDouble()) + new Vector3(0, 0.4f, 0));
            near.Add(new Vector3((float)random.NextDouble() * 6 - 3, 0.4f, (float)random.NextDouble() * 6 - 3));
            var s = Sphere(far[i], 0.5f, "enemy");
            s.isTrigger = true;
            bodies.Add(s.gameObject.AddComponent<Rigidbody>());
            s.gameObject.AddComponent<Counter>();
        }

        // The same pose at the same point of every cycle, so the later cycles repeat the first exactly.
        void Frame(int frame)
        {
            // Runs smoothly from 0 at frame 0 through 0.5 at frame 50 to 1 at frame 100, then back
            // to 0 at frame 200.
            var closeness = 0.5f - 0.5f * MathF.Cos(frame % Period * MathF.Tau / Period);
            for (var i = 0; i < bodies.Count; i++) bodies[i].MovePosition(Vector3.Lerp(far[i], near[i], closeness));
            world.Step(0.02f);
        }

        var peak = 0;
        // The bound is inclusive so that the warm-up ends on frame 100, the tightest pose.
        // Stopping earlier would leave the largest counts to the measured part.
        for (var f = 0; f <= Period / 2; f++)
        {
            Frame(f);
            peak = Math.Max(peak, physics.ContactCount);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        var low = peak;
        // Frames 101 to 1099 hold five scatterings and the gatherings between them. The lowest
        // contact count is tracked to prove that the crowd really came apart.
        for (var f = Period / 2 + 1; f < Period / 2 + 5 * Period; f++)
        {
            Frame(f);
            low = Math.Min(low, physics.ContactCount);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(peak > 1000 && low < peak / 4, $"the contacts should rise and fall a long way (peak {peak}, low {low})");
        Assert.Equal(0, allocated);
    }
}
