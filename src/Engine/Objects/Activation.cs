// Activation: runs the callbacks of a set of objects whose activeInHierarchy just changed.
// Activation runs two passes (every pending OnCreate, then every OnEnable); each call re-checks the state,
// because a callback may deactivate or destroy what comes after it; a component destroyed at once during a
// pass leaves its object's list only after the pass (BeginWalk/EndWalk), so no component is skipped.
namespace Engine;

internal static class Activation
{
    public static void Activate(List<GameObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var comps = go.components;
            go.BeginWalk();
            for (var c = 0; c < comps.Count; c++)
                if (go.activeInHierarchyFlag && comps[c] is Behaviour b) b.RunCreate();
            go.EndWalk();
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var comps = go.components;
            go.BeginWalk();
            for (var c = 0; c < comps.Count; c++)
                if (go.activeInHierarchyFlag && comps[c] is Behaviour b) b.RunEnableIfNeeded();
            go.EndWalk();
        }
    }

    public static void Deactivate(List<GameObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var comps = go.components;
            go.BeginWalk();
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not Behaviour b) continue;
                b.RunDisableIfNeeded();
                b.StopAllRoutines();
            }
            go.EndWalk();
        }
    }
}
