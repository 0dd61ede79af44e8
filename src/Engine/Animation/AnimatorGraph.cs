// AnimatorGraph: a controller resolved for fast playback: parameter names become slot indices, states and
// transitions become arrays, so a frame does no lookups by name. Built when an animator binds its controller.
// Content faults found here (a condition or speed parameter that does not exist, a transition that could
// fire every frame) are logged once at binding and made inert.
namespace Engine.Animation;

/// <summary>
/// Turns a controller into arrays and slot numbers that playback can walk. The AnimatorGraph
/// constructor fills the parameter table first and binds the layers second, because speed
/// parameters and conditions are resolved through that table. Each layer creates its bound states
/// before any transition, so a transition can lead to a later state or back to its own. A name that
/// does not resolve becomes slot -1, and a transition that cannot work stays in its array with
/// Usable false, so readers have to check both before indexing Parameters.
/// </summary>
internal readonly record struct BoundCondition(AnimatorConditionMode Mode, int Parameter, float Threshold);

/// <summary>
/// Conditions matches the source's conditions one to one at binding time. When Usable is false, an
/// entry may carry parameter slot -1.
/// </summary>
internal sealed class BoundTransition
{
    public required AnimatorStateTransition Source;
    public required BoundState Destination;
    public required BoundCondition[] Conditions;
    /// <summary>False when the transition refers to a missing parameter or could never stop firing.</summary>
    public bool Usable = true;
}

internal sealed class BoundState
{
    public required AnimatorState State;
    public required int FullPathHash;
    /// <summary>
    /// Starts empty and is filled in BindLayer's second pass, once all states of the layer exist.
    /// </summary>
    public BoundTransition[] Transitions = [];
    /// <summary>
    /// Slot in Parameters, or -1 both when the state names no speed parameter and when the name did
    /// not resolve to a float.
    /// </summary>
    public int SpeedParameter = -1;

    /// <summary>
    /// Length and Loop read the clip on each call, so a motion replaced after binding shows up
    /// without a rebind, unlike a newly added state or transition.
    /// </summary>
    public float Length => State.motion?.length ?? 1f;
    public bool Loop => State.motion?.isLooping ?? true;
}

internal sealed class BoundLayer
{
    public required AnimatorControllerLayer Layer;
    public required BoundState[] States;
    public required BoundTransition[] AnyState;
    /// <summary>
    /// Null only when the layer has no states.
    /// </summary>
    public required BoundState? DefaultState;

    /// <summary>
    /// Accepts the hash of the short name or of the full path, such as "Run" or "Base.Run". The
    /// first match in state order wins, and an unknown hash gives null.
    /// </summary>
    public BoundState? Find(int hash)
    {
        foreach (var s in States)
            if (s.State.nameHash == hash || s.FullPathHash == hash) return s;
        return null;
    }
}

internal sealed class AnimatorGraph
{
    public readonly AnimatorControllerParameter[] Parameters;
    public readonly Dictionary<int, int> ParameterByHash = new();
    public readonly BoundLayer[] Layers;

    public AnimatorGraph(AnimatorController controller, string owner)
    {
        // Copies the list but shares the parameter objects: a parameter added later gets no slot,
        // while a changed default is visible here.
        Parameters = controller.parameters.ToArray();
        for (var i = 0; i < Parameters.Length; i++) ParameterByHash[Parameters[i].nameHash] = i;
        Layers = new BoundLayer[controller.layers.Count];
        for (var i = 0; i < Layers.Length; i++) Layers[i] = BindLayer(controller.layers[i], owner);
    }

    BoundLayer BindLayer(AnimatorControllerLayer layer, string owner)
    {
        var machine = layer.stateMachine;
        // Keyed by object identity, so states with equal names stay distinct and a state of
        // another layer is not found, even under a matching name.
        var map = new Dictionary<AnimatorState, BoundState>(ReferenceEqualityComparer.Instance);
        var states = new BoundState[machine.states.Count];
        for (var i = 0; i < states.Length; i++)
        {
            var s = machine.states[i];
            states[i] = new BoundState { State = s, FullPathHash = Animator.StringToHash(layer.name + "." + s.name) };
            map[s] = states[i];
        }
        foreach (var bound in states)
        {
            var s = bound.State;
            if (s.speedParameter is { } speedName)
            {
                bound.SpeedParameter = FindParameter(speedName, AnimatorControllerParameterType.Float);
                if (bound.SpeedParameter < 0)
                    Log.Warning($"Animator '{owner}': state '{s.name}' uses speed parameter '{speedName}', which is not a float parameter of the controller; speed multiplier 1.");
            }
            bound.Transitions = BindTransitions(s.transitions, map, layer, $"state '{s.name}'", owner);
        }
        // The default is the machine's own choice if that state belongs to this layer, otherwise
        // the first state, otherwise null.
        return new BoundLayer
        {
            Layer = layer,
            States = states,
            AnyState = BindTransitions(machine.anyStateTransitions, map, layer, "any state", owner),
            DefaultState = machine.defaultState is { } d && map.TryGetValue(d, out var ds) ? ds : states.Length > 0 ? states[0] : null,
        };
    }

    /// <summary>
    /// Keeps the source order but may return fewer entries, since a transition whose destination is
    /// outside the layer is skipped.
    /// </summary>
    BoundTransition[] BindTransitions(IReadOnlyList<AnimatorStateTransition> transitions, Dictionary<AnimatorState, BoundState> map,
        AnimatorControllerLayer layer, string from, string owner)
    {
        var result = new List<BoundTransition>(transitions.Count);
        foreach (var t in transitions)
        {
            if (!map.TryGetValue(t.destinationState, out var destination))
            {
                Log.Warning($"Animator '{owner}': a transition from {from} leads to '{t.destinationState.name}', which is not in layer '{layer.name}'; ignored.");
                continue;
            }
            var usable = true;
            var conditions = new BoundCondition[t.conditions.Count];
            for (var i = 0; i < conditions.Length; i++)
            {
                var c = t.conditions[i];
                var index = ParameterByHash.TryGetValue(Animator.StringToHash(c.parameter), out var found) ? found : -1;
                if (index < 0 || !Accepts(Parameters[index].type, c.mode))
                {
                    Log.Warning($"Animator '{owner}': the transition {from} -> '{destination.State.name}' tests '{c.parameter}' with {c.mode}, " +
                                (index < 0 ? "which is not a parameter" : $"which does not suit a {Parameters[index].type} parameter") + "; the transition never fires.");
                    // The loop goes on after a bad condition, so each one gets its own warning and
                    // the array is filled completely.
                    usable = false;
                }
                conditions[i] = new BoundCondition(c.mode, index, c.threshold);
            }
            // An exit time alone is enough to keep a transition without conditions usable.
            if (conditions.Length == 0 && !t.hasExitTime)
            {
                Log.Warning($"Animator '{owner}': the transition {from} -> '{destination.State.name}' has neither conditions nor an exit time; it would fire every frame and is ignored.");
                usable = false;
            }
            result.Add(new BoundTransition { Source = t, Destination = destination, Conditions = conditions, Usable = usable });
        }
        return result.ToArray();
    }

    /// <summary>
    /// A parameter of the wrong type gives -1 just like a missing one: asking for a Float named
    /// "Pace" fails if "Pace" is an Int.
    /// </summary>
    int FindParameter(string name, AnimatorControllerParameterType type) =>
        ParameterByHash.TryGetValue(Animator.StringToHash(name), out var i) && Parameters[i].type == type ? i : -1;

    /// <summary>
    /// Floats get no equality tests, and Int takes the last arm. A Trigger tested with IfNot, for
    /// example, returns false, which makes the whole transition unusable.
    /// </summary>
    static bool Accepts(AnimatorControllerParameterType type, AnimatorConditionMode mode) => type switch
    {
        AnimatorControllerParameterType.Trigger => mode == AnimatorConditionMode.If,
        AnimatorControllerParameterType.Bool => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
        AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
        _ => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less or AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual,
    };
}
