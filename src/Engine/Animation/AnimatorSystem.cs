// AnimatorSystem: the world's enabled animators, updated in the frame's Animation stage on scaled time (a time scale of 0
// freezes them). Animators register when enabled and leave when disabled; one that leaves during the update
// (an event handler disabling it) is skipped from then on, and the list is compacted after the loop.
namespace Engine.Animation;

public sealed class AnimatorSystem : WorldSystem
{
    readonly List<Animator?> animators = new();
    int holes;

    /// <summary>Enabled animators.</summary>
    public int Count => animators.Count - holes;

    internal void Register(Animator animator)
    {
        if (animator.systemSlot >= 0) return;
        animator.systemSlot = animators.Count;
        animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        var slot = animator.systemSlot;
        if (slot < 0 || slot >= animators.Count || animators[slot] != animator) return;
        animators[slot] = null;
        animator.systemSlot = -1;
        holes++;
    }

    protected internal override void OnAnimate()
    {
        var dt = World.TimeState.deltaTime;
        var count = animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a is null) continue;
            try { a.Tick(dt); }
            catch (Exception e) { World.ReportException(e, a, "animator update"); }
        }
        if (holes > 0) Compact();
    }

    void Compact()
    {
        var write = 0;
        for (var read = 0; read < animators.Count; read++)
        {
            var a = animators[read];
            if (a is null) continue;
            a.systemSlot = write;
            animators[write++] = a;
        }
        animators.RemoveRange(write, animators.Count - write);
        holes = 0;
    }
}
