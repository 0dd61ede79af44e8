using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsTestScene;

namespace Engine.Tests.Physics;

public class ContactTableTests
{
    /// <summary>
    /// A crowd of trigger spheres jittering in a small area, so thousands of pairs begin and end every few steps
    /// and the table grows, reuses slots and drops pairs in every order; some spheres are switched off and on and
    /// some destroyed and replaced. After every step the pairs the events leave open must be exactly the pairs
    /// the plain distance test finds, each entered once and left once.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(41)]
    public void A_churning_crowd_of_spheres_has_exactly_the_pairs_the_distance_test_finds_step_by_step(int seed)
    {
        var world = new World(seed).MakeCurrent();
        var physics = world.GetSystem<PhysicsSystem>();
        var random = new System.Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var journal = new List<string>();
        var spheres = new List<SphereCollider>();
        var next = 0;
        var gone = new List<string>();

        SphereCollider Add()
        {
            var s = Sphere(new Vector3(R(-12, 12), R(-1, 1), R(-12, 12)), R(0.2f, 1.2f), $"s{next++}");
            s.isTrigger = true;
            s.gameObject.AddComponent<Rigidbody>();
            ContactLog.On(s, journal);
            return s;
        }

        for (var i = 0; i < 400; i++) spheres.Add(Add());
        var open = new HashSet<string>(StringComparer.Ordinal);
        var mostPairs = 0;
        for (var step = 0; step < 120; step++)
        {
            foreach (var s in spheres)
                if (s.IsAlive()) s.attachedRigidbody!.MovePosition(s.transform.position + new Vector3(R(-0.6f, 0.6f), R(-0.2f, 0.2f), R(-0.6f, 0.6f)));
            if (step % 10 == 5)
                for (var k = step % 7; k < spheres.Count; k += 13) spheres[k].enabled = !spheres[k].enabled;
            if (step % 15 == 7)
                for (var k = step % 11; k < spheres.Count; k += 17)
                {
                    Object.Destroy(spheres[k].gameObject);
                    gone.Add(spheres[k].name);
                    spheres[k] = Add();
                }
            world.Step(0.02f);

            foreach (var line in journal)
            {
                var enter = line.IndexOf('+');
                var at = enter >= 0 ? enter : line.IndexOf('-');
                var pair = Key(line[..at], line[(at + 1)..]);
                // Each pair is told to both of its objects: the second telling of a change finds it made.
                if (enter >= 0) open.Add(pair + "@" + line[..at]);
                else Assert.True(open.Remove(pair + "@" + line[..at]), $"step {step}: {line} without an enter");
            }
            journal.Clear();
            // Nothing is told to an object on its way out: its partners get their exits, it does not.
            foreach (var name in gone) open.RemoveWhere(p => p.EndsWith("@" + name, StringComparison.Ordinal));
            gone.Clear();

            var expected = new HashSet<string>(StringComparer.Ordinal);
            var live = spheres.Where(s => s.IsAlive() && s.enabled).ToList();
            for (var i = 0; i < live.Count; i++)
                for (var j = i + 1; j < live.Count; j++)
                {
                    var gap = live[i].radius + live[j].radius;
                    if (Vector3.DistanceSquared(live[i].transform.position, live[j].transform.position) > gap * gap) continue;
                    var pair = Key(live[i].name, live[j].name);
                    expected.Add(pair + "@" + live[i].name);
                    expected.Add(pair + "@" + live[j].name);
                }
            Assert.Equal(expected.Order(StringComparer.Ordinal), open.Order(StringComparer.Ordinal));
            Assert.Equal(expected.Count / 2, physics.ContactCount);
            mostPairs = Math.Max(mostPairs, physics.ContactCount);
        }
        Assert.True(mostPairs > 500, $"the crowd should make plenty of pairs ({mostPairs})");
    }

    static string Key(string a, string b) => string.CompareOrdinal(a, b) < 0 ? $"{a}|{b}" : $"{b}|{a}";
}
