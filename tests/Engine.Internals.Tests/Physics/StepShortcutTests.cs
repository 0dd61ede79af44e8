using System.Numerics;
using Engine.Physics;

namespace Engine.Internals.Tests.Physics;

/// <summary>
/// The physics step's shortcuts (destroy checks skipped while none is pending, objects without a contact callback
/// passed by, each body's owner, layer and trigger flag kept between steps) against the plain checks: a random scene
/// with destructions (now, later, of parents, of components, from inside a callback), colliders and behaviours
/// switched off and on, listeners added and removed, layer and trigger changes, statics added, moved and given a body,
/// bodies teleported and colliders handed from one body to another, stepped both ways; every callback, in order, must
/// be the same, and so must every collision's point and normal.
/// </summary>
public class StepShortcutTests
{
    sealed class Journal : Behaviour
    {
        [NonSerialized] public List<string>? Lines;
        [NonSerialized] public int DestroyEvery;
        [NonSerialized] public int SwitchOffEvery;
        [NonSerialized] int enters;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Lines?.Add($"{name}+{other.name}");
            // Some enters destroy what they meet, so later events of the same step see a pending destruction.
            if (DestroyEvery > 0 && ++enters % DestroyEvery == 0) Destroy(other.gameObject);
            // Others switch off what they meet, so its pairs end while this step's enters are still being delivered.
            if (SwitchOffEvery > 0 && ++enters % SwitchOffEvery == 0) other.enabled = false;
        }

        protected internal override void OnTriggerExit(Collider other) => Lines?.Add($"{name}-{other.name}");
        // With the contact's point and normal to the bit: the shortcuts must not move them either.
        protected internal override void OnCollisionEnter(Collision collision) =>
            Lines?.Add($"{name}*{collision.gameObject.name} {Bits(collision.point)} {Bits(collision.normal)}");

        static string Bits(Vector3 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";
        protected internal override void OnCollisionExit(Collision collision) => Lines?.Add($"{name}/{collision.gameObject.name}");
    }

    /// <summary>A component that overrides nothing: its object still has no listener.</summary>
    sealed class Inert : Behaviour;

    static List<string> Run(bool shortcuts, int seed)
    {
        var world = new World(seed).MakeCurrent();
        var physics = world.GetSystem<PhysicsSystem>();
        physics.shortcuts = shortcuts;
        // So that a layer change makes or ends contacts.
        physics.IgnoreLayerCollision(0, 2);
        physics.IgnoreLayerCollision(1, 1);
        var lines = new List<string>();
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

        var statics = new List<Collider>();
        for (var i = 0; i < 120; i++)
        {
            var go = new GameObject($"s{i}") { layer = i % 3 };
            go.transform.position = new Vector3(R(-12, 12), R(-0.5f, 1), R(-12, 12));
            Collider c = i % 2 == 0 ? go.AddComponent<BoxCollider>() : go.AddComponent<SphereCollider>();
            c.isTrigger = i % 4 == 0;
            if (i % 3 == 0) go.AddComponent<Journal>().Lines = lines;
            if (i % 5 == 0) go.AddComponent<Inert>();
            statics.Add(c);
        }
        var bodies = new List<(Rigidbody Body, Vector3 From, Vector3 Velocity)>();
        for (var i = 0; i < 80; i++)
        {
            var root = new GameObject($"b{i}") { layer = i % 2 };
            var at = new Vector3(R(-12, 12), R(-0.2f, 1), R(-12, 12));
            root.transform.position = at;
            // Some colliders hang under their body, so a destroyed parent must end their pairs.
            var holder = i % 4 == 0 ? new GameObject($"b{i}c", root.transform) : root;
            var sphere = holder.AddComponent<SphereCollider>();
            sphere.radius = R(0.2f, 0.9f);
            sphere.isTrigger = i % 3 != 0;
            if (i % 2 == 0) holder.AddComponent<Journal>().Lines = lines;
            if (i % 6 == 0) root.AddComponent<Journal>().Lines = lines;
            if (i % 10 == 0) holder.GetComponent<Journal>()!.DestroyEvery = 3;
            if (i % 10 == 4) holder.GetComponent<Journal>()!.SwitchOffEvery = 2;
            bodies.Add((root.AddComponent<Rigidbody>(), at, new Vector3(R(-6, 6), 0, R(-6, 6))));
        }

        for (var step = 1; step <= 60; step++)
        {
            foreach (var (body, from, velocity) in bodies)
                if (body.IsAlive()) body.MovePosition(from + velocity * (step * 0.02f));
            var pick = random.Next(14);
            var s = statics[random.Next(statics.Count)];
            var b = bodies[random.Next(bodies.Count)].Body;
            switch (pick)
            {
                case 0: Object.Destroy(s.gameObject); break;
                case 1: if (b.IsAlive()) Object.Destroy(b.gameObject, 0.05f); break;
                case 2: s.enabled = !s.enabled; break;
                case 3: if (b.IsAlive()) b.gameObject.layer = (b.gameObject.layer + 1) % 3; break;
                case 4:
                    // A crate starts listening, or stops.
                    if (!s.IsAlive()) break;
                    var existing = s.GetComponent<Journal>();
                    if (existing is null) s.gameObject.AddComponent<Journal>().Lines = lines;
                    else if (random.Next(2) == 0) Object.Destroy(existing);
                    else existing.enabled = !existing.enabled;
                    break;
                case 5: if (b.IsAlive() && b.GetComponentInChildren<Collider>() is { } c) Object.Destroy(c); break;
                case 6: if (b.IsAlive()) b.gameObject.SetActive(false); break;
                // Teleported across the arena: into other cells of both grids at once.
                case 7: if (b.IsAlive()) b.position = new Vector3(R(-12, 12), R(-0.2f, 1), R(-12, 12)); break;
                case 8: if (b.IsAlive() && b.GetComponentInChildren<Collider>() is { } flipped) flipped.isTrigger = !flipped.isTrigger; break;
                case 9:
                {
                    // A new crate, sometimes right where bodies are.
                    var go = new GameObject($"s{statics.Count}") { layer = random.Next(3) };
                    go.transform.position = new Vector3(R(-12, 12), R(-0.5f, 1), R(-12, 12));
                    var added = go.AddComponent<BoxCollider>();
                    if (random.Next(2) == 0) go.AddComponent<Journal>().Lines = lines;
                    statics.Add(added);
                    break;
                }
                case 10: if (s.IsAlive()) s.transform.position += new Vector3(R(-3, 3), 0, R(-3, 3)); break;
                case 11:
                {
                    // A body's collider handed to another body, or set loose as a static.
                    var other = bodies[random.Next(bodies.Count)].Body;
                    if (!b.IsAlive() || b.GetComponentInChildren<Collider>() is not { } moved) break;
                    if (moved.gameObject == b.gameObject) break;
                    moved.transform.SetParent(other.IsAlive() && random.Next(2) == 0 ? other.transform : null);
                    break;
                }
                case 12: if (s.IsAlive() && s.GetComponent<Rigidbody>() is null) s.gameObject.AddComponent<Rigidbody>(); break;
                case 13: if (s.IsAlive()) s.gameObject.layer = (s.gameObject.layer + 1) % 3; break;
                default: break;
            }
            world.Step(0.02f);
            lines.Add($"step {step}: {physics.ContactCount} pairs");
        }
        // A step that threw is reported and cut short, which both runs could share unseen.
        Assert.Equal(0, world.ExceptionCount);
        return lines;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(99)]
    public void Every_callback_comes_in_the_same_order_with_and_without_the_shortcuts(int seed)
    {
        var plain = Run(shortcuts: false, seed);
        var fast = Run(shortcuts: true, seed);
        Assert.True(plain.Count > 60 + 150, "the scene should make plenty of contacts");
        Assert.Equal(plain, fast);
    }
}
