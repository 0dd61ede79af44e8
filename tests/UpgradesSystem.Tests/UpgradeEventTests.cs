/*
 * Checks the static event that Upgrade raises when a level goes up: who hears it, with which
 * sender and level, in what order, and what it costs when nobody listens. Each test subscribes its
 * own handlers and removes them in a finally block, because a handler left on the static event
 * would also be called by later tests. The collection declared here keeps these tests from running
 * in parallel with others.
 */
using Quillmere.Core;

namespace UpgradesSystem.Tests;

// The increase event is one process-wide list: these tests must not share it with tests running beside them.
[CollectionDefinition(nameof(UpgradeEventCollection), DisableParallelization = true)]
public class UpgradeEventCollection;

[Collection(nameof(UpgradeEventCollection))]
public class UpgradeEventTests
{
    [Fact]
    public void A_subscriber_for_another_kind_hears_the_increase_once_with_the_new_level()
    {
        // The storer also holds an Orbit upgrade, but only Damage is raised, so each event must
        // name the Damage upgrade as both sender and affected upgrade.
        var storer = new UpgradesStorer(new UpgradeSettingsDatabase(Settings.Of(UpgradeType.Orbit), Settings.Of(UpgradeType.Damage)));
        var damage = storer.GetUpgrade(UpgradeType.Damage)!;
        var heard = new List<(object? Sender, UpgradeEventArgs Args)>();
        void Upgrade_OnIncreased(object? sender, UpgradeEventArgs e) => heard.Add((sender, e));

        Upgrade.OnIncreased += Upgrade_OnIncreased; // as the orbit perk does, without filtering
        try
        {
            damage.Increase();
            damage.Increase();
        }
        finally { Upgrade.OnIncreased -= Upgrade_OnIncreased; }

        Assert.Equal(2, heard.Count);
        Assert.All(heard, h => Assert.Same(damage, h.Sender));
        Assert.All(heard, h => Assert.Same(damage, h.Args.Affected));
        Assert.Equal([1, 2], heard.Select(h => h.Args.Level));
        // A new record starts at value 1 and gains 1 per level, so two increases give 1 + 2 = 3.
        Assert.Equal(3, damage.GetValue());
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_unsubscribing_mid_raise_disturbs_nothing()
    {
        var upgrade = new Upgrade(Settings.Of(UpgradeType.Kiss), 0);
        var calls = new List<string>();
        // Declared as null first because the lambda below refers to the variable in order to
        // remove itself.
        EventHandler<UpgradeEventArgs>? first = null;
        first = (_, _) => { calls.Add("first"); Upgrade.OnIncreased -= first; };
        EventHandler<UpgradeEventArgs> second = (_, _) => calls.Add("second");

        Upgrade.OnIncreased += first;
        Upgrade.OnIncreased += second;
        try
        {
            upgrade.Increase();
            upgrade.Increase();
        }
        finally { Upgrade.OnIncreased -= first; Upgrade.OnIncreased -= second; }

        // The first increase reaches both handlers even though one removes itself during the
        // raise; the second increase reaches only the one that is left.
        Assert.Equal(["first", "second", "second"], calls);
    }

    [Fact]
    public void Without_subscribers_an_increase_only_changes_the_level_and_builds_no_record()
    {
        var upgrade = new Upgrade(new UpgradeSettings(), 0);
        upgrade.Increase(); // warm up

        // The counter covers only the current thread, so allocations made elsewhere in the process
        // do not disturb the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) upgrade.Increase();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The warm-up and the loop make 1001 levels on top of the default value 1, which also
        // proves that the measured calls did their work.
        Assert.Equal(1002, upgrade.GetValue());

        // The same loop with a listener does build records, so the measurement above can see them.
        EventHandler<UpgradeEventArgs> listener = (_, _) => { };
        Upgrade.OnIncreased += listener;
        try
        {
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++) upgrade.Increase();
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before > 0);
        }
        finally { Upgrade.OnIncreased -= listener; }
    }
}
