// Activation: runs the callbacks of a set of objects whose activeInHierarchy just changed.
// Activation runs two passes (every pending OnCreate, then every OnEnable); each call re-checks the state,
// because a callback may deactivate or destroy what comes after it.
namespace Engine;

internal static class Activation
{
    public static void Activate(List<GameObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var comps = go.components;
            for (var c = 0; c < comps.Count; c++)
                if (go.activeInHierarchyFlag && comps[c] is Behaviour b) b.RunCreate();
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var comps = go.components;
            for (var c = 0; c < comps.Count; c++)
                if (go.activeInHierarchyFlag && comps[c] is Behaviour b) b.RunEnableIfNeeded();
        }
    }

    public static void Deactivate(List<GameObject> objects)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var comps = objects[i].components;
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not Behaviour b) continue;
                b.RunDisableIfNeeded();
                b.StopAllRoutines();
            }
        }
    }
}
