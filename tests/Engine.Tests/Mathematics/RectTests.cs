using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class RectTests
{
    static readonly Rect Box = new(2f, 1f, 10f, 5f); // x 2..12, y 1..6

    [Theory]
    [InlineData(2f, 1f, true)]      // the lower corner is inside
    [InlineData(7f, 3f, true)]
    [InlineData(12f, 3f, false)]    // the right edge is outside
    [InlineData(7f, 6f, false)]     // the top edge is outside
    [InlineData(11.999f, 5.999f, true)]
    [InlineData(1.999f, 3f, false)]
    public void Contains_is_half_open(float px, float py, bool inside) =>
        Assert.Equal(inside, Box.Contains(new Vector2(px, py)));

    [Fact]
    public void Contains_with_a_negative_size_covers_the_area_between_the_edges()
    {
        var flipped = new Rect(12f, 6f, -10f, -5f);
        Assert.True(flipped.Contains(new Vector2(7f, 3f)));
        Assert.False(flipped.Contains(new Vector2(13f, 3f)));
    }

    [Theory]
    [InlineData(12f, 1f, 3f, 3f, false)]  // touches the right edge only
    [InlineData(11f, 5f, 3f, 3f, true)]   // shares a corner area
    [InlineData(4f, 2f, 1f, 1f, true)]    // fully inside
    [InlineData(-5f, -5f, 30f, 30f, true)] // fully around
    [InlineData(2f, 6f, 10f, 1f, false)]  // touches the top edge only
    [InlineData(13f, 8f, -3f, -3f, true)] // negative size reaching back into the box
    public void Overlaps_needs_shared_area(float x, float y, float w, float h, bool expected)
    {
        var other = new Rect(x, y, w, h);
        Assert.Equal(expected, Box.Overlaps(other));
        Assert.Equal(expected, other.Overlaps(Box));
    }

    [Fact]
    public void Edges_and_derived_values()
    {
        var r = Rect.MinMaxRect(2f, 1f, 12f, 6f);
        Assert.Equal(Box, r);
        Assert.Equal(new Vector2(7f, 3.5f), r.center);
        Assert.Equal(new Vector2(10f, 5f), r.size);
        Assert.Equal(new Vector2(2f, 1f), r.position);
        Assert.Equal(new Vector2(2f, 1f), r.min);
        Assert.Equal(new Vector2(12f, 6f), r.max);

        r.xMin = 4f;    // the right edge stays
        Assert.Equal(new Rect(4f, 1f, 8f, 5f), r);
        r.yMax = 10f;   // the bottom edge stays
        Assert.Equal(new Rect(4f, 1f, 8f, 9f), r);
        r.center = Vector2.Zero; // the size stays
        Assert.Equal(new Rect(-4f, -4.5f, 8f, 9f), r);
    }

    [Fact]
    public void Normalized_coordinates_map_both_ways_and_clamp()
    {
        Assert.Equal(new Vector2(4.5f, 6f), Rect.NormalizedToPoint(Box, new Vector2(0.25f, 1f)));
        Assert.Equal(new Vector2(0.25f, 1f), Rect.PointToNormalized(Box, new Vector2(4.5f, 6f)));
        Assert.Equal(new Vector2(12f, 1f), Rect.NormalizedToPoint(Box, new Vector2(3f, -2f)));
        Assert.Equal(new Vector2(0f, 1f), Rect.PointToNormalized(Box, new Vector2(-100f, 100f)));
        // A rectangle of no width: every point maps to 0 along x, never NaN.
        Assert.Equal(new Vector2(0f, 0.5f), Rect.PointToNormalized(new Rect(3f, 0f, 0f, 2f), new Vector2(5f, 1f)));
    }
}
