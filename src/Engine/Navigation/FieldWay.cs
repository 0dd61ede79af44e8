// FieldWay: what one agent read of a distance field at its cell (the cell's distance and the next cells down
// the field), kept while the agent stays in that cell and the field is not started afresh.
// Within one build a covered cell's distance and step are final, and so are those of every cell down from it,
// so the kept reading is the one a fresh read would give. At a few thousand agents the field's arrays are far
// larger than the cache, and each read at an agent's cell is a miss; an agent stays in a cell for several frames.
namespace Engine.Navigation;

internal struct FieldWay
{
    public const int Length = 8;

    /// <summary>The field read, and its build (see FlowField.generation).</summary>
    public FlowField? field;
    public int generation;
    /// <summary>The cell read from; -1 when nothing is kept.</summary>
    public int cell;
    public int cost;
    /// <summary>How many of the next cells are kept (they lie in the crowd's array beside the other agents'); -1 before they are read.</summary>
    public int count;

    public static FieldWay None => new() { cell = -1, count = -1 };

    public readonly bool Holds(FlowField f, int at) => cell == at && field == f && generation == f.generation;
}
