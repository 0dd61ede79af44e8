// FieldWay: what one agent read of a distance field at its cell (the cell's distance and the steps down the field
// from it), kept while the agent stays in that cell and the field is not started afresh.
// Within one build a covered cell's distance and step are final, and so are those of every cell down from it,
// so the kept reading is the one a fresh read would give. At a few thousand agents the field's arrays are far
// larger than the cache, and each read at an agent's cell is a miss; an agent stays in a cell for several frames.
// Kept small (16 bytes, the steps packed three bits each) as the crowd walks all of them every frame.
namespace Engine.Navigation;

internal struct FieldWay
{
    /// <summary>Steps kept at most.</summary>
    public const int Length = 8;

    /// <summary>The build read (see FlowField.build: it names the field too); 0 when nothing is kept.</summary>
    public int build;
    public int cell;
    public int cost;
    /// <summary>The steps down the field, three bits each from the lowest, and their count in bits 24 and up; -1 before they are read.</summary>
    public int steps;

    public static FieldWay None => new() { cell = -1, steps = -1 };

    public static FieldWay Of(FlowField f, int cell, int cost) => new() { build = f.build, cell = cell, cost = cost, steps = -1 };

    public readonly bool Holds(FlowField f, int at) => build == f.build && cell == at;

    public readonly bool HasSteps => steps >= 0;

    /// <summary>How many steps are kept, and their cells from <paramref name="from"/> into <paramref name="chain"/>.</summary>
    public readonly int Cells(NavGrid grid, int from, Span<int> chain)
    {
        var count = steps >>> 24;
        for (var i = 0; i < count; i++)
        {
            from += grid.stepOffset[(steps >> (3 * i)) & 7];
            chain[i] = from;
        }
        return count;
    }

    public void KeepSteps(int packed, int count) => steps = packed | count << 24;
}
