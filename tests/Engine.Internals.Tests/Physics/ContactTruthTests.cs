/*
 * Drives a seeded scene for 30 steps and compares two accounts of its contacts. Shape and the
 * local Add make each collider and hang a Pairs listener beside it; all listeners write into one
 * shared set as the step raises enter and exit events. After each step a double loop over the
 * colliders builds the expected set from ShapeMath.Overlap, and the two must match. The shared set
 * is never cleared between steps, so a missed exit shows up as a pair too many.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Internals.Tests.Physics;

/// <summary>
/// The step's contacts against the plain test of whole shapes: a random scene of moving and turning bodies (boxes,
/// spheres and capsules, some made of several parts), still and carried statics of every kind and a floor, with
/// either broad phase. After every step the pairs told as entered and not yet exited must be exactly the pairs of
/// colliders, at least one on a body and not parts of the same body, whose shapes overlap.
/// </summary>
public class ContactTruthTests
{
    /// <summary>Keeps the pairs its object's one collider is in, from the enters and exits it is told.</summary>
    sealed class Pairs : Behaviour
    {
        /// <summary>
        /// One set serves all listeners of a scene. It has to be assigned before the first step,
        /// since Note uses it without a null check.
        /// </summary>
        [NonSerialized] public HashSet<(int, int)>? Live;

        void Note(Collider other, bool enter)
        {
            var self = GetComponent<Collider>()!;
            // The smaller id goes first, so a pair told from either side gives one key: 7 meeting
            // 3 and 3 meeting 7 are both (3, 7). Being a set, Live takes the second telling
            // without change.
            var key = self.InstanceId < other.InstanceId ? (self.InstanceId, other.InstanceId) : (other.InstanceId, self.InstanceId);
            if (enter) Live!.Add(key);
            else Live!.Remove(key);
        }

        protected internal override void OnTriggerEnter(Collider other) => Note(other, true);
        protected internal override void OnTriggerExit(Collider other) => Note(other, false);
        protected internal override void OnCollisionEnter(Collision collision) => Note(collision.collider, true);
        protected internal override void OnCollisionExit(Collision collision) => Note(collision.collider, false);
    }

    /// <summary>
    /// The kind picks the shape by its remainder modulo 3, and among capsules its parity picks the
    /// direction: kind 2 gives direction 1, kind 5 gives 2. Sizes are drawn from r in a fixed
    /// order, so adding or moving a draw changes the rest of the scene for a seed.
    /// </summary>
    static Collider Shape(GameObject go, int kind, Func<float, float, float> r)
    {
        switch (kind % 3)
        {
            case 0:
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(r(0.2f, 2), r(0.2f, 2), r(0.2f, 2));
                return box;
            case 1:
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = r(0.1f, 1.2f);
                return sphere;
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.radius = r(0.1f, 0.6f);
                capsule.height = r(0.5f, 3f);
                capsule.direction = kind % 2 == 0 ? 1 : 2;
                return capsule;
        }
    }

    /// <summary>
    /// The scene has 175 colliders: the floor, 90 statics, 56 bodies of one collider and 14 bodies
    /// of two. That makes 15,225 pairs to test by hand after every step.
    /// </summary>
    [Theory]
    [InlineData(BroadPhaseKind.Grid, 3)]
    [InlineData(BroadPhaseKind.Grid, 8)]
    [InlineData(BroadPhaseKind.AllPairs, 3)]
    public void After_every_step_the_live_pairs_are_the_colliders_whose_shapes_overlap(BroadPhaseKind kind, int seed)
    {
        var world = new World(seed).MakeCurrent();
        var physics = world.GetSystem<PhysicsSystem>();
        physics.broadPhase = kind;
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Quaternion Turn() => Engine.Mathematics.QuaternionMath.Euler(R(0, 90), R(0, 90), R(0, 90));
        var live = new HashSet<(int, int)>();
        var colliders = new List<Collider>();

        Collider Add(GameObject go, int shapeKind)
        {
            var c = Shape(go, shapeKind, R);
            c.isTrigger = random.Next(3) == 0;
            go.AddComponent<Pairs>().Live = live;
            colliders.Add(c);
            return c;
        }

        var floor = new GameObject("floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.transform.localScale = new Vector3(40, 1, 40);
        Add(floor, 0);
        for (var i = 0; i < 90; i++)
        {
            var go = new GameObject($"s{i}");
            go.transform.SetPositionAndRotation(new Vector3(R(-12, 12), R(-0.5f, 2), R(-12, 12)), Turn());
            Add(go, i);
        }
        // Skip(1) leaves the floor where it is, and every ninth static makes ten carried ones.
        // ToList has to run here, before the bodies' colliders join the list, or a later walk
        // would pick up some of those too.
        var carried = colliders.Skip(1).Where((_, i) => i % 9 == 0).ToList();
        var bodies = new List<(Rigidbody Body, Vector3 From, Vector3 Velocity, Quaternion Spin)>();
        for (var i = 0; i < 70; i++)
        {
            var root = new GameObject($"b{i}");
            var at = new Vector3(R(-12, 12), R(-0.3f, 2), R(-12, 12));
            root.transform.SetPositionAndRotation(at, Turn());
            if (i % 5 == 0)
            {
                // A body of two parts below it: its parts never pair with each other.
                for (var part = 0; part < 2; part++)
                {
                    var child = new GameObject($"b{i}p{part}", root.transform);
                    // The parts sit at -0.3 and 0.3 along the root's x axis, close enough that
                    // their shapes can overlap, which puts the same-body rule to work.
                    child.transform.localPosition = new Vector3(part * 0.6f - 0.3f, 0, 0);
                    Add(child, i + part);
                }
            }
            else Add(root, i);
            var spin = Engine.Mathematics.QuaternionMath.Euler(R(-20, 20), R(-20, 20), R(-20, 20));
            bodies.Add((root.AddComponent<Rigidbody>(), at, new Vector3(R(-6, 6), R(-0.5f, 0.5f), R(-6, 6)), spin));
        }

        var checkedPairs = 0;
        for (var step = 1; step <= 30; step++)
        {
            foreach (var (body, from, velocity, spin) in bodies)
            {
                // The target is worked out from the starting point, not from where the body is
                // now, so the path stays a straight line: at 6 units a second the last step lies
                // 3.6 units out. The turn, by contrast, builds on the body's current rotation.
                body.MovePosition(from + velocity * (step * 0.02f));
                body.MoveRotation(body.rotation * spin);
            }
            // These have no Rigidbody and are moved through their transforms, so the step has to
            // notice the change by itself.
            foreach (var c in carried) c.transform.position += new Vector3(R(-0.3f, 0.3f), 0, R(-0.3f, 0.3f));
            world.Step(0.02f);

            var expected = new HashSet<(int, int)>();
            for (var a = 0; a < colliders.Count; a++)
                for (var b = a + 1; b < colliders.Count; b++)
                {
                    Collider ca = colliders[a], cb = colliders[b];
                    IPhysicsBody? ba = ca.attachedBody, bb = cb.attachedBody;
                    // Two colliders without a body never pair, and neither do two parts of one
                    // body. A static against a body passes, as only one side is null.
                    if ((ba is null && bb is null) || ReferenceEquals(ba, bb)) continue;
                    if (!ShapeMath.Overlap(ca.Shape, cb.Shape)) continue;
                    expected.Add(ca.InstanceId < cb.InstanceId ? (ca.InstanceId, cb.InstanceId) : (cb.InstanceId, ca.InstanceId));
                }
            // Sorting both sets makes the comparison independent of hash order.
            Assert.Equal(expected.Order(), live.Order());
            // The system's own count is held to the same number, which would show a contact it
            // keeps without having told the listeners.
            Assert.Equal(expected.Count, physics.ContactCount);
            checkedPairs += expected.Count;
        }
        // Guards against a scene so sparse that empty sets agree: over 30 steps it asks for more
        // than 20 contacts a step on average.
        Assert.True(checkedPairs > 600, $"the scene should make plenty of contacts ({checkedPairs})");
        Assert.Equal(0, world.ExceptionCount);
    }
}
