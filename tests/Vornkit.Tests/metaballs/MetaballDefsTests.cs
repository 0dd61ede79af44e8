/*
 * Checks the marching-squares tables in MetaballDefs, which give the points and triangles for each
 * of the 16 cell cases. A case is the sum of the bits of its inside corners, in a cell that runs
 * from -1 to 1 on both axes. A point's Z is not a depth but a code: CodeCorner for a corner, or 0
 * to 3 for the edge it lies on.
 */
using System.Numerics;
using Quillmere.Metaballs;

namespace Vornkit.Tests.Metaballs;

public class MetaballDefsTests
{
    // Corner bit of each cell corner, in the cell's own frame.
    static int CornerBit(Vector3 p) => (p.X, p.Y) switch
    {
        (-1, -1) => 1,
        (1, -1) => 2,
        (1, 1) => 4,
        (-1, 1) => 8,
        _ => throw new InvalidOperationException($"{p} is not a corner"),
    };

    // Edge code -> the two corner bits it joins and the point's fixed coordinate on it.
    static readonly (int bits, Func<Vector3, bool> onEdge)[] Edges =
    [
        (8 | 4, p => p.Y == 1 && p.X == 0), // top C-D
        (2 | 4, p => p.X == 1 && p.Y == 0), // right B-D
        (1 | 2, p => p.Y == -1 && p.X == 0), // bottom A-B
        (1 | 8, p => p.X == -1 && p.Y == 0), // left A-C
    ];

    /// <summary>
    /// The whole cell has area 4. One inside corner gives a triangle with legs of 1, so 0.5; two
    /// adjacent corners give a 2 by 1 strip, so 2; two diagonal corners give 1; three leave out one
    /// corner triangle, so 3.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0.5f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 2f)]
    [InlineData(4, 0.5f)]
    [InlineData(5, 1f)]
    [InlineData(6, 2f)]
    [InlineData(7, 3.5f)]
    [InlineData(8, 0.5f)]
    [InlineData(9, 2f)]
    [InlineData(10, 1f)]
    [InlineData(11, 3.5f)]
    [InlineData(12, 2f)]
    [InlineData(13, 3.5f)]
    [InlineData(14, 3.5f)]
    [InlineData(15, 4f)]
    public void Each_case_covers_its_inside_corners_with_edge_points_on_the_crossed_edges(int cell, float area)
    {
        var points = MetaballDefs.pointLookupTable[cell];
        var triangles = MetaballDefs.triangleLookupTable[cell];

        Assert.Equal(0, triangles.Length % 3);
        Assert.All(triangles, i => Assert.InRange(i, 0, points.Length - 1));
        // Each point must be used by some triangle, so the tables hold no leftover points.
        Assert.Equal(Enumerable.Range(0, points.Length), triangles.Distinct().Order());

        // The full cell has only corners, and their Z is 0, which in other cases means the top
        // edge. It therefore needs its own check.
        if (cell == 15)
        {
            Assert.All(points, p => Assert.Equal(0f, p.Z));
            Assert.Equal(15, points.Aggregate(0, (bits, p) => bits | CornerBit(p)));
        }
        else
        {
            var corners = points.Where(p => p.Z == MetaballDefs.CodeCorner).Aggregate(0, (bits, p) => bits | CornerBit(p));
            Assert.Equal(cell, corners);
            for (var code = 0; code < 4; code++)
            {
                var (bits, onEdge) = Edges[code];
                // An edge is crossed when exactly one of its corners is inside. Case 1 crosses the
                // bottom (bits 1 and 2) and the left (1 and 8), but not the top or right, where
                // neither corner is inside.
                var crossed = (cell & bits) != 0 && (cell & bits) != bits;
                var onThisEdge = points.Where(p => p.Z == code).ToArray();
                Assert.Equal(crossed ? 1 : 0, onThisEdge.Length);
                Assert.All(onThisEdge, p => Assert.True(onEdge(p), $"case {cell}: {p} is not on edge {code}"));
            }
        }

        // With edge points at the edge middles, the triangles tile exactly the inside part of the cell.
        var covered = 0f;
        for (var t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = points[triangles[t]], b = points[triangles[t + 1]], c = points[triangles[t + 2]];
            // The cross product is twice the signed area, so zero means a collapsed triangle. The
            // sum takes absolute values and says nothing about winding.
            var twice = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            Assert.NotEqual(0f, twice);
            covered += MathF.Abs(twice) / 2f;
        }
        // Exact comparison works because the coordinates are whole numbers, so each area is a
        // multiple of one half, which a float holds exactly.
        Assert.Equal(area, covered);
    }

    [Fact]
    public void Saddles_are_two_separate_corner_triangles()
    {
        foreach (var cell in new[] { 5, 10 })
        {
            var triangles = MetaballDefs.triangleLookupTable[cell];
            Assert.Equal(6, triangles.Length);
            // The two triangles may share no point index, so nothing joins the diagonal corners
            // across the middle.
            Assert.Empty(triangles.Take(3).Intersect(triangles.Skip(3)));
        }
    }
}
