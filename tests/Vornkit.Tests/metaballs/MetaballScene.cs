/*
 * Builds the liquid object that the surface tests run on and reads a cell's case back from the
 * field samples. Custom returns a renderer that has already been created with the given bounds,
 * grid and balls; the caller steps the world to compute the field.
 */
using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Rendering;
using Quillmere.Metaballs;

namespace Vornkit.Tests.Metaballs;

/// <summary>A liquid object with its mesh display and a bound-ball renderer over given bounds and grid.</summary>
internal static class MetaballScene
{
    public const float Frame = 1f / 60f;

    public static CustomMetaballRenderer Custom(World world, Rect bounds, Vector2 resolution, params (Vector2 at, float radius)[] balls)
    {
        CustomMetaballRenderer? renderer = null;
        // The fields must be filled before the creation step, which builds the grid from bounds
        // and gridResolution.
        world.BuildSuspended(() =>
        {
            var go = new GameObject("liquid");
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            renderer = go.AddComponent<CustomMetaballRenderer>();
            renderer.bounds = bounds;
            renderer.gridResolution = resolution;
            renderer._metaballs = balls
                .Select((b, i) =>
                {
                    var ball = new GameObject("ball " + i);
                    ball.transform.position = new Vector3(b.at, 0f);
                    return new CustomMetaballRenderer.Metaball(ball.transform, b.radius);
                })
                .ToArray();
        });
        return renderer!;
    }

    /// <summary>The cell case of sample i, from the field values the renderer holds.</summary>
    public static int CaseOf(ReadOnlySpan<MetaballRendererBase.GridSample> grid, int i)
    {
        var a = grid[i];
        // A value of exactly 1 counts as inside. If the sample itself and its up-right neighbour
        // are inside, the case is 1 | 4 = 5, a saddle. On the last column or row a neighbour index
        // points back at the sample, so the same value sets two bits or none.
        return (a.sample >= 1f ? 1 : 0) | (grid[a.iB].sample >= 1f ? 2 : 0)
             | (grid[a.iD].sample >= 1f ? 4 : 0) | (grid[a.iC].sample >= 1f ? 8 : 0);
    }
}
