// AnimatorController: the asset an animator plays, built in code: typed parameters with defaults and layers,
// each a state machine of states and transitions. Animators share a controller; each keeps its own values
// and playback. Build the controller fully before assigning it: an animator reads its structure when bound
// (on assignment or Animator.Rebind()).
namespace Engine.Animation;

/// <summary>
/// Holds parameters and layers in two lists that only grow and exposes them through read-only
/// views. The typed Add methods go through AddParameter, which checks the name and its hash before
/// storing anything, and those with a default then set the field matching their type. Hashes must
/// be unique because AnimatorGraph finds parameters by hash and uses their position in this list as
/// the slot number. States and transitions are added afterwards through the stateMachine of the
/// layer that AddLayer returns.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorControllerParameter> parameterList = new();
    readonly List<AnimatorControllerLayer> layerList = new();

    public AnimatorController(string name = "Controller") => this.name = name ?? "";

    public string name { get; }

    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;

    public IReadOnlyList<AnimatorControllerLayer> layers => layerList;

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        var hash = Animator.StringToHash(name);
        foreach (var p in parameterList)
        {
            // The name is tested first: equal names also have equal hashes, so the other order
            // would report a plain duplicate as a hash clash.
            if (p.name == name) throw new ArgumentException($"Controller '{this.name}' already has a parameter '{name}'.", nameof(name));
            if (p.nameHash == hash) throw new ArgumentException($"Parameters '{p.name}' and '{name}' of '{this.name}' have the same hash.", nameof(name));
        }
        var parameter = new AnimatorControllerParameter(name, type);
        parameterList.Add(parameter);
        return parameter;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        // The parameter is already in the list here; setting the default still reaches it because
        // the list holds the same object.
        p.defaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.defaultInt = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.defaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerLayer AddLayer(string name, float weight = 1f, bool ikPass = false)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A layer needs a name.", nameof(name));
        // The name becomes the prefix of full state paths: state "Run" in layer "Base" is hashed
        // as "Base.Run".
        var layer = new AnimatorControllerLayer(name, weight, ikPass);
        layerList.Add(layer);
        return layer;
    }

    /// <summary>
    /// Scans by exact, case-sensitive name; AddParameter keeps names unique, so at most one can
    /// match.
    /// </summary>
    public AnimatorControllerParameter? FindParameter(string name)
    {
        foreach (var p in parameterList)
            if (p.name == name) return p;
        return null;
    }
}
