namespace Engine.Animation;

/// <summary>The states of one layer, its default state (the first added unless set) and its any-state transitions.</summary>
public sealed class AnimatorStateMachine
{
    readonly List<AnimatorState> stateList = new();
    readonly List<AnimatorStateTransition> anyStateList = new();

    public IReadOnlyList<AnimatorState> states => stateList;

    /// <summary>Transitions checked before the current state's own, from whatever state plays.</summary>
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyStateList;

    public AnimatorState? defaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? motion = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        foreach (var s in stateList)
            if (s.name == name) throw new ArgumentException($"The state machine already has a state '{name}'.", nameof(name));
        var state = new AnimatorState(name, motion);
        stateList.Add(state);
        defaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination);
        anyStateList.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in stateList)
            if (s.name == name) return s;
        return null;
    }
}
