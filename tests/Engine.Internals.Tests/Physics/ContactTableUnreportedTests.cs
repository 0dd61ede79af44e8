using Engine.Physics;

namespace Engine.Internals.Tests.Physics;

/// <summary>
/// The table's list of pairs still owed an enter against the plain walk over every live pair: pairs added, reported,
/// and removed (reported or not, so removals move other pairs about) in random order.
/// </summary>
public class ContactTableUnreportedTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(17)]
    public void The_pairs_owed_an_enter_come_in_live_order_through_adds_reports_and_removals(int seed)
    {
        var world = new World(seed).MakeCurrent();
        var random = new System.Random(seed);
        var colliders = new List<Collider>();
        for (var i = 0; i < 30; i++) colliders.Add(new GameObject($"c{i}").AddComponent<SphereCollider>());
        var table = new ContactTable();
        table.BeginStep();

        for (var op = 0; op < 2000; op++)
        {
            var roll = random.Next(10);
            if (roll < 5 || table.Count == 0)
            {
                var a = colliders[random.Next(colliders.Count)];
                var b = colliders[random.Next(colliders.Count)];
                if (a == b || table.Find(a.InstanceId, b.InstanceId) >= 0) continue;
                if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
                table.Add(new ContactPair { A = a, B = b, Trigger = true }, a.InstanceId, b.InstanceId);
            }
            else if (roll < 7) table.MarkReported(table.LiveAt(random.Next(table.Count)));
            else table.Remove(table.LiveAt(random.Next(table.Count)));

            var expected = new List<int>();
            for (var k = 0; k < table.Count; k++)
                if (!table[table.LiveAt(k)].Reported) expected.Add(table.LiveAt(k));
            Assert.Equal(expected, table.UnreportedInLiveOrder().ToArray());
        }
        Assert.True(table.Count > 64, "the table should have grown past its first size");
        GC.KeepAlive(world);
    }
}
