using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Navigation;

namespace Engine.Internals.Tests.Navigation;

/// <summary>
/// The crowd's slots are laid out by cache line; that pays only if the array starts a line. Without the spacer a
/// pinned array lands on a line about one time in eight. In a collection of their own, kept from running beside
/// the other tests: they allocate megabytes of pinned arrays, which would set off collections inside the tests that
/// count allocations.
/// </summary>
[Collection(nameof(LineAlignedArrayTests))]
public class LineAlignedArrayTests
{
    struct Line
    {
        public object? reference;
        public long value;
    }

    [Theory]
    [InlineData(300)]
    [InlineData(5000)]
    public void Arrays_of_a_crowd_s_size_start_a_cache_line(int length)
    {
        Assert.Equal(0, Unsafe.SizeOf<CrowdAgentState>() % LineAlignedArray.LineSize);
        // Several in a row, so that landing on a line by luck (one time in eight) does not pass. Anything else that
        // pins an array at the same moment may land between an attempt and the next, so the test asks for most, not all.
        // All are kept to the end, as a crowd keeps its arrays: dropped ones would leave holes of just their size,
        // which a crowd's arrays, growing by doubling, never meet.
        var kept = new List<Array>();
        for (var i = 0; i < 8; i++)
        {
            kept.Add(LineAlignedArray.Allocate<CrowdAgentState>(length));
            kept.Add(LineAlignedArray.Allocate<Line>(4 * length + i));
        }
        var aligned = kept.Count(a => a is CrowdAgentState[] slots ? LineAlignedArray.IsAligned(slots) : LineAlignedArray.IsAligned((Line[])a));
        Assert.True(aligned >= 14, $"{aligned} of 16 on a line");
    }

    [Fact]
    public void A_resized_array_keeps_its_elements_and_its_references()
    {
        var first = LineAlignedArray.Allocate<Line>(3);
        var kept = new object();
        for (var i = 0; i < first.Length; i++) first[i] = new Line { reference = i == 1 ? kept : null, value = 10 + i };
        var grown = LineAlignedArray.Resize(first, 40);
        Assert.Equal(new long[] { 10, 11, 12, 0 }, grown.Take(4).Select(l => l.value));
        Assert.Same(kept, grown[1].reference);
    }

    [Fact]
    public void A_crowd_that_grows_keeps_its_slots_on_lines()
    {
        var world = new World().MakeCurrent();
        var floor = new GameObject("Floor");
        floor.transform.localScale = new Vector3(40, 1, 40);
        floor.AddComponent<NavSurface>();
        var mesh = world.GetSystem<NavMesh>();
        NavMeshAgent? agent = null;
        for (var i = 0; i < 150; i++)
        {
            var go = new GameObject("Agent");
            go.transform.position = new Vector3(i % 15 - 7, 0.5f, i / 15 - 5);
            agent = go.AddComponent<NavMeshAgent>();
        }
        world.Step(1f / 60);
        Assert.Equal(150, mesh.agentCount);
        Assert.True(LineAlignedArray.IsAligned(agent!.crowd!.states));
    }
}

[CollectionDefinition(nameof(LineAlignedArrayTests), DisableParallelization = true)]
public sealed class LineAlignedArrayCollection;
