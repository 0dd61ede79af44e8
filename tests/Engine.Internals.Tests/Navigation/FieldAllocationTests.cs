using Engine.Navigation;

namespace Engine.Internals.Tests.Navigation;

/// <summary>A field's first build over a large open grid, its goal in the middle or at an edge, allocates nothing.</summary>
public class FieldAllocationTests
{
    [Theory]
    [InlineData(400, 400, 0.5f, 0.5f)]
    [InlineData(400, 400, 0f, 0f)]
    [InlineData(100, 1600, 0.5f, 0.5f)]
    public void A_whole_build_over_open_ground_needs_no_more_queue_room_than_the_field_starts_with(int width, int depth, float goalX, float goalZ)
    {
        var grid = new NavGrid(0.5f, 0, 0, width, depth);
        Array.Fill(grid.walkable, true);
        grid.MapSteps();
        Array.Fill(grid.region, 0);
        var field = new FlowField(grid.CellCount);
        var goal = (int)(goalZ * (depth - 1)) * width + (int)(goalX * (width - 1));

        var before = GC.GetAllocatedBytesForCurrentThread();
        var settled = field.Build(grid, goal);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(grid.CellCount, settled);
        Assert.Equal(0, allocated);
    }
}
