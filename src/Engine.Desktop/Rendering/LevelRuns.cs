// LevelRuns: which levels of detail of one batch get draw calls of their own. Contract: given how many
// renderers chose each level (0 the fine mesh, then ever coarser) and each level's triangles, a level joins
// the nearest finer level that is drawn anyway when its own calls cost more than the triangles it saves;
// levels only ever move finer, so no renderer is drawn coarser than it chose.
// Key decision: the plan assumes instanced drawing whether or not it is on, so switching instancing off
// changes how a frame is drawn and never what it shows.
namespace Engine.Desktop.Rendering;

public static class LevelRuns
{
    /// <summary>Draw calls for a run of this many instances (one each below the instancing threshold).</summary>
    public static int CallsFor(int instances) => instances <= 0 ? 0
        : instances < SceneRenderer.InstancingThreshold ? instances
        : (instances + SceneRenderer.InstancesPerCall - 1) / SceneRenderer.InstancesPerCall;

    /// <summary>
    /// Folds levels into finer ones: counts[k] becomes the renderers drawn at level k, target[k] the level
    /// the renderers that chose k are drawn at. A level with triangles[k] below 0 cannot be drawn (its mesh
    /// has no triangles): it is never folded into, and its renderers go to the nearest drawable finer level.
    /// </summary>
    public static void Fold(Span<int> counts, ReadOnlySpan<int> triangles, Span<int> target)
    {
        if (triangles.Length < counts.Length || target.Length < counts.Length)
            throw new ArgumentException("Every level needs its triangles and a target.");
        for (var k = 0; k < counts.Length; k++) target[k] = k;
        for (var k = counts.Length - 1; k > 0; k--)
        {
            var n = counts[k];
            if (n == 0) continue;
            var drawable = triangles[k] >= 0;
            // Into the nearest finer level that is drawn anyway; a level that cannot be drawn, into any drawable finer one.
            var j = k - 1;
            while (j >= 0 && (triangles[j] < 0 || (drawable && counts[j] == 0))) j--;
            if (j < 0) continue;
            if (drawable)
            {
                var extraTriangles = (long)n * Math.Max(0, triangles[j] - triangles[k]);
                var callsSaved = CallsFor(n) + CallsFor(counts[j]) - CallsFor(n + counts[j]);
                if (extraTriangles >= (long)callsSaved * SceneRenderer.CallCostInTriangles) continue;
            }
            counts[j] += n;
            counts[k] = 0;
            target[k] = j;
        }
        // A level folded into one that was itself folded later goes where that one went.
        for (var k = 1; k < counts.Length; k++) target[k] = target[target[k]];
    }
}
