// DebugDraw: the lines game code asked to see, kept for the host to draw over the scene.
// Contract: a line of duration 0 is drawn in the frame it was added and gone when the next frame begins;
// a line with a duration stays for that many seconds of real time (so it also shows while paused).
// The list is reused, so drawing the same number of lines every frame allocates nothing.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed class DebugDraw
{
    readonly List<DebugLine> lines = new();
    float now;

    /// <summary>Most lines kept at once; beyond it new lines are dropped (one warning), so a runaway loop cannot eat memory.</summary>
    public int capacity { get; set; } = 100_000;

    bool warnedFull;

    public IReadOnlyList<DebugLine> Lines => lines;

    public int Count => lines.Count;

    public void AddLine(Vector3 start, Vector3 end, Color color, float duration, bool depthTest)
    {
        if (lines.Count >= capacity)
        {
            if (!warnedFull) Log.Warning($"Debug lines: more than {capacity} at once; further lines are dropped.");
            warnedFull = true;
            return;
        }
        var life = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        lines.Add(new DebugLine(start, end, color, now + life, depthTest));
    }

    /// <summary>At the start of a frame: drops the lines whose time has passed (lines of duration 0 always).</summary>
    internal void BeginFrame(float unscaledTime)
    {
        now = unscaledTime;
        var write = 0;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i].expiresAt > now) lines[write++] = lines[i];
        lines.RemoveRange(write, lines.Count - write);
        warnedFull = false;
    }

    public void Clear() => lines.Clear();
}
