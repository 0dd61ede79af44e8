/*
 * Pins the behaviour of an axis-aligned box: derived edges, growing, containment, overlap, closest
 * point and ray hits. The tests share one static box centred on the origin with half-sizes 1, 2
 * and 3, and those that change a box work on a local one. Faces count as part of the box
 * throughout.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tests.Mathematics;

public class BoundsTests
{
    // min (-1, -2, -3), max (1, 2, 3)
    static readonly Bounds Box = new(Vector3.Zero, new Vector3(2f, 4f, 6f));

    [Fact]
    public void Extents_min_and_max()
    {
        Assert.Equal(new Vector3(1f, 2f, 3f), Box.extents);
        Assert.Equal(new Vector3(-1f, -2f, -3f), Box.min);
        Assert.Equal(new Vector3(1f, 2f, 3f), Box.max);
        // The change goes to a local, which relies on assignment copying the value; otherwise the
        // shared Box would change under the other tests.
        var b = Box;
        b.extents = Vector3.One;
        Assert.Equal(new Vector3(2f), b.size);
    }

    [Fact]
    public void Encapsulate_grows_the_box_in_place()
    {
        // A box of zero size still contains its centre. The origin therefore stays enclosed, which
        // is why min.x and max.y are 0 after the two points are added.
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2f, 0f, 0f));
        b.Encapsulate(new Vector3(0f, -4f, 1f));
        Assert.Equal(new Vector3(0f, -4f, 0f), b.min);
        Assert.Equal(new Vector3(2f, 0f, 1f), b.max);

        b.Encapsulate(new Vector3(1f, -1f, 0.5f)); // already inside: unchanged
        Assert.Equal(new Vector3(2f, 0f, 1f), b.max);

        // This box spans 4.5 to 5.5 in x and -0.5 to 0.5 in y and z, so it raises max.x and max.y
        // and lowers min.z, while the other edges stay.
        b.Encapsulate(new Bounds(new Vector3(5f, 0f, 0f), Vector3.One));
        Assert.Equal(new Vector3(5.5f, 0.5f, 1f), b.max);
        Assert.Equal(new Vector3(0f, -4f, -0.5f), b.min);
    }

    [Fact]
    public void Expand_adds_to_the_size()
    {
        var b = Box;
        // The amount is added to the full size, so each face moves out by half of it: 2 + 2 = 4 in
        // x, with the faces at -2 and 2.
        b.Expand(2f);
        Assert.Equal(new Vector3(4f, 6f, 8f), b.size);
        b.Expand(new Vector3(0f, -6f, 0f));
        Assert.Equal(new Vector3(4f, 0f, 8f), b.size);
        Assert.Equal(Vector3.Zero, b.center);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 2f, 3f, true)]     // a corner
    [InlineData(1f, 0f, 0f, true)]     // a face
    [InlineData(1.001f, 0f, 0f, false)]
    [InlineData(0f, 0f, -3.5f, false)]
    public void Contains_includes_the_faces(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, Box.Contains(new Vector3(x, y, z)));

    /// <summary>
    /// The other box has half-size 1, so boxes meet in x at a centre distance of 1 + 1 = 2 and in z
    /// at 3 + 1 = 4. Both call orders must agree.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 0f, true)]     // faces touch
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(0f, 0f, 3.5f, true)]
    public void Intersects_includes_touching_boxes(float x, float y, float z, bool expected)
    {
        var other = new Bounds(new Vector3(x, y, z), new Vector3(2f, 2f, 2f));
        Assert.Equal(expected, Box.Intersects(other));
        Assert.Equal(expected, other.Intersects(Box));
    }

    [Fact]
    public void ClosestPoint_and_SqrDistance()
    {
        // Each coordinate is clamped to the box, leaving an offset of (3, 4, 0) and a squared
        // distance of 25.
        Assert.Equal(new Vector3(1f, 2f, 0f), Box.ClosestPoint(new Vector3(4f, 6f, 0f)));
        Assert.Equal(9f + 16f, Box.SqrDistance(new Vector3(4f, 6f, 0f)));
        var inside = new Vector3(0.5f, -1f, 2f);
        Assert.Equal(inside, Box.ClosestPoint(inside));
        Assert.Equal(0f, Box.SqrDistance(inside));
    }

    /// <summary>
    /// The first rows start at x = -5 and meet the face at x = -1 after 4 units. The diagonal one
    /// moves 2 along both x and y, so its distance is 2 * sqrt(2).
    /// </summary>
    [Theory]
    [InlineData(-5f, 0f, 0f, 1f, 0f, 0f, true, 4f)]     // straight at the -X face
    [InlineData(-5f, 0f, 0f, 10f, 0f, 0f, true, 4f)]    // distance is in world units, not in direction lengths
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, 0f)]      // starting inside
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, true, 0f)]      // no direction, but inside
    [InlineData(-5f, 0f, 0f, -1f, 0f, 0f, false, 0f)]   // pointing away
    [InlineData(-5f, 3f, 0f, 1f, 0f, 0f, false, 0f)]    // parallel to the Y faces, above the box
    [InlineData(-5f, 2f, 0f, 1f, 0f, 0f, true, 4f)]     // grazing the top face
    [InlineData(-5f, 0f, 0f, 0f, 0f, 0f, false, 0f)]    // no direction, outside
    [InlineData(-3f, -4f, 0f, 1f, 1f, 0f, true, 2.828427f)] // diagonal onto the (-1, -2) edge
    public void IntersectRay(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        bool hit = Box.IntersectRay(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out float actual);
        Assert.Equal(hits, hit);
        // The out value is compared only on a hit, so the 0 in the rows that miss carries no
        // meaning.
        if (hits) Near.Equal(distance, actual);
    }
}
