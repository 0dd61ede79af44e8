using Engine.Navigation;

namespace Engine.Internals.Tests.Navigation;

/// <summary>
/// Every cell's open distance against the plain one (the Chebyshev distance to the nearest blocked cell, the grid's
/// outside counting as blocked), on grids whose sides are not whole tiles.
/// </summary>
public class OpenDistanceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_cell_keeps_its_own_distance_to_the_nearest_blocked_cell(int seed)
    {
        var random = new System.Random(seed);
        for (var g = 0; g < 3; g++)
        {
            var grid = SightLineTests.BoxGrid(random, 0.25f);
            int w = grid.width, h = grid.depth;
            for (var j = 0; j < h; j++)
                for (var i = 0; i < w; i++)
                {
                    var plain = 0;
                    if (grid.walkable[j * w + i])
                    {
                        plain = Math.Min(Math.Min(i + 1, j + 1), Math.Min(w - i, h - j));
                        for (var bj = 0; bj < h; bj++)
                            for (var bi = 0; bi < w; bi++)
                                if (!grid.walkable[bj * w + bi]) plain = Math.Min(plain, Math.Max(Math.Abs(bi - i), Math.Abs(bj - j)));
                    }
                    Assert.True(plain == grid.OpenAt(j * w + i), $"cell ({i}, {j}) of {w} x {h}: {grid.OpenAt(j * w + i)}, plainly {plain}");
                }
        }
    }
}
