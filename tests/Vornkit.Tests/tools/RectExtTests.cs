using Engine.Mathematics;
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class RectExtTests
{
    [Theory]
    [InlineData(0, 0, 1, 1, 1, 0, 1, 1, false)]          // shared edge
    [InlineData(0, 0, 1, 1, 1, 1, 1, 1, false)]          // shared corner
    [InlineData(0, 0, 1, 1, 0.5, 0.5, 1, 1, true)]
    [InlineData(0, 0, 1, 1, 2, 2, -1.5, -1.5, true)]     // flips to (0.5, 0.5, 1.5, 1.5)
    [InlineData(1, 1, -1, -1, 0.25, 0.25, 0.5, 0.5, true)] // first flips to (0, 0, 1, 1); second inside it
    [InlineData(0, 0, 1, 1, 2, 2, -0.5, -0.5, false)]    // flips to (1.5, 1.5, 0.5, 0.5)
    [InlineData(0, 0, 4, 1, 1, -3, 1, 10, true)]         // a cross: no corner inside the other
    [InlineData(0, 0, 0, 0, 0, 0, 1, 1, false)]          // an empty rectangle touches only
    public void Intersect_needs_shared_interior(float ax, float ay, float aw, float ah, float bx, float by, float bw, float bh, bool expected)
    {
        var a = new Rect(ax, ay, aw, ah);
        var b = new Rect(bx, by, bw, bh);
        Assert.Equal(expected, a.Intersect(b));
        Assert.Equal(expected, b.Intersect(a));
        Assert.Equal(new Rect(ax, ay, aw, ah), a); // copies were normalised, not the caller's rectangles
        Assert.Equal(new Rect(bx, by, bw, bh), b);
    }

    [Theory]
    [InlineData(2, 2, -1.5, -1.5, 0.5, 0.5, 1.5, 1.5)]
    [InlineData(2, 2, -1, 3, 1, 2, 1, 3)]     // each axis on its own
    [InlineData(2, 2, 1, -3, 2, -1, 1, 3)]
    [InlineData(2, 2, 1, 1, 2, 2, 1, 1)]
    public void FlipNegative_normalises_in_place(float x, float y, float w, float h, float ex, float ey, float ew, float eh)
    {
        var r = new Rect(x, y, w, h);
        r.FlipNegative();
        Assert.Equal(new Rect(ex, ey, ew, eh), r);
    }
}
