// The marching-squares case tables shared by the metaball renderers.
// A cell's case is bit 0 = corner A inside, bit 1 = B, bit 2 = D, bit 3 = C ("inside" is a field value >= 1).
// Points are in the cell's own frame: A (-1, -1), B (1, -1), D (1, 1), C (-1, 1). A point's z says where it
// lives: 0 on the top edge C-D, 1 on the right edge B-D, 2 on the bottom edge A-B, 3 on the left edge A-C
// (slid along its edge to the field's crossing every frame), -1 a corner used as it is. Case 15 is the full
// cell and is never slid. Saddles (5 and 10) are two separate corner triangles; their centre stays empty.
// The triangles are not all wound the same way; the renderers write each one facing -z.
using System.Numerics;

namespace Quillmere.Metaballs;

public static class MetaballDefs
{
    public const int CodeTop = 0;
    public const int CodeRight = 1;
    public const int CodeBottom = 2;
    public const int CodeLeft = 3;
    public const int CodeCorner = -1;

    public static readonly Vector3[][] pointLookupTable =
    [
        [],
        [new(-1, 0, 3), new(0, -1, 2), new(-1, -1, -1)],
        [new(0, -1, 2), new(1, 0, 1), new(1, -1, -1)],
        [new(-1, 0, 3), new(1, 0, 1), new(-1, -1, -1), new(1, -1, -1)],
        [new(0, 1, 0), new(1, 0, 1), new(1, 1, -1)],
        [new(-1, 0, 3), new(0, -1, 2), new(-1, -1, -1), new(0, 1, 0), new(1, 0, 1), new(1, 1, -1)],
        [new(0, 1, 0), new(0, -1, 2), new(1, 1, -1), new(1, -1, -1)],
        [new(-1, 0, 3), new(0, 1, 0), new(1, 1, -1), new(1, -1, -1), new(-1, -1, -1)],
        [new(-1, 0, 3), new(0, 1, 0), new(-1, 1, -1)],
        [new(0, 1, 0), new(0, -1, 2), new(-1, 1, -1), new(-1, -1, -1)],
        [new(0, -1, 2), new(1, 0, 1), new(1, -1, -1), new(-1, 0, 3), new(0, 1, 0), new(-1, 1, -1)],
        [new(0, 1, 0), new(1, 0, 1), new(-1, 1, -1), new(-1, -1, -1), new(1, -1, -1)],
        [new(-1, 0, 3), new(1, 0, 1), new(-1, 1, -1), new(1, 1, -1)],
        [new(0, -1, 2), new(1, 0, 1), new(-1, 1, -1), new(1, 1, -1), new(-1, -1, -1)],
        [new(-1, 0, 3), new(0, -1, 2), new(-1, 1, -1), new(1, 1, -1), new(1, -1, -1)],
        [new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0), new(-1, -1, 0)],
    ];

    public static readonly int[][] triangleLookupTable =
    [
        [],
        [0, 1, 2],
        [0, 1, 2],
        [0, 1, 2, 1, 2, 3],
        [0, 1, 2],
        [0, 1, 2, 5, 4, 3],
        [0, 1, 2, 1, 2, 3],
        [0, 4, 3, 0, 1, 3, 1, 2, 3],
        [0, 1, 2],
        [0, 1, 2, 1, 2, 3],
        [0, 1, 2, 3, 4, 5],
        [0, 2, 3, 0, 3, 1, 1, 3, 4],
        [0, 1, 2, 1, 2, 3],
        [2, 3, 1, 2, 1, 0, 2, 0, 4],
        [0, 2, 3, 0, 3, 1, 1, 3, 4],
        [0, 1, 3, 1, 2, 3],
    ];

    /// <summary>The most vertices one cell can write (three triangles).</summary>
    public const int MaxVerticesPerCell = 9;
}
