// CanvasGroup: fades and locks a whole subtree. Nested groups multiply their alpha and AND their flags; a group
// with ignoreParentGroups starts afresh. A graphic under a group that is not interactable or does not block
// raycasts is never hit, so the pointer reaches whatever lies below it.
namespace Engine.UI;

public sealed class CanvasGroup : Behaviour
{
    float alphaValue = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Opacity of the subtree, clamped to 0..1.</summary>
    public float alpha
    {
        get => alphaValue;
        set
        {
            if (!float.IsFinite(value)) { Log.Error($"CanvasGroup alpha {value} refused on '{name}'."); return; }
            alphaValue = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>The combined state of every enabled group from this object up to the root.</summary>
    public static CanvasGroupState GetState(Transform transform)
    {
        var state = CanvasGroupState.Open;
        for (var t = transform; t is not null; t = t.parent)
        {
            var stop = false;
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g.destroyed) continue;
                state = new CanvasGroupState(state.alpha * g.alphaValue, state.interactable && g.interactable,
                    state.blocksRaycasts && g.blocksRaycasts);
                stop |= g.ignoreParentGroups;
            }
            if (stop) break;
        }
        return state;
    }

    /// <summary>The state below one object, given the state above it (top-down walks use this).</summary>
    internal static CanvasGroupState Apply(GameObject go, CanvasGroupState above)
    {
        var comps = go.Components;
        var own = CanvasGroupState.Open;
        var found = false;
        var reset = false;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.enabled || g.destroyed) continue;
            found = true;
            reset |= g.ignoreParentGroups;
            own = new CanvasGroupState(own.alpha * g.alphaValue, own.interactable && g.interactable, own.blocksRaycasts && g.blocksRaycasts);
        }
        if (!found) return above;
        if (reset) return own;
        return new CanvasGroupState(above.alpha * own.alpha, above.interactable && own.interactable, above.blocksRaycasts && own.blocksRaycasts);
    }
}
