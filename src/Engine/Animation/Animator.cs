// Animator: plays an AnimatorController on its object. Each frame (the Animation stage, on scaled time times `speed`)
// every layer advances its state, fires the clip events it passed (calling the named method on the enabled
// behaviours of this object), and takes at most one transition; then the procedural rig of the object poses
// its bones from the parameters; then, for every layer with an IK pass, the behaviours of the object get
// OnIKPass(layerIndex) to set IK goals and the look-at, and the rig applies them.
// Key decision: parameters live in an array of slots found by the name's hash (StringToHash, FNV-1a), and
// the controller is resolved into arrays when bound, so a steady frame allocates nothing. Misuse (an unknown
// parameter, layer or state, a wrong type, a bad value) is logged once per animator and key, then ignored.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Animation;

public sealed class Animator : Behaviour
{
    AnimatorController? controller;
    float speedValue = 1f;

    [NonSerialized] AnimatorGraph? graph;
    [NonSerialized] AnimatorController? boundController;
    [NonSerialized] ParameterSlot[] slots = [];
    [NonSerialized] LayerPlayback[] layers = [];
    [NonSerialized] readonly IKGoalState[] goals = new IKGoalState[4];
    [NonSerialized] Vector3 lookAtPosition;
    [NonSerialized] float lookAtWeight, lookAtBodyWeight, lookAtHeadWeight, lookAtEyesWeight, lookAtClampWeight = 0.5f;
    [NonSerialized] readonly OnceLog warned = new();
    [NonSerialized] internal ProceduralRig? rig;
    [NonSerialized] internal int systemSlot = -1;
    [NonSerialized] AnimatorSystem? system;

    // ---- names ----

    /// <summary>A stable 32-bit identifier of a name: FNV-1a over its UTF-8 bytes. The same in every run.</summary>
    public static int StringToHash(string name)
    {
        if (name is null) return 0;
        var hash = 2166136261u;
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            var count = rune.EncodeToUtf8(bytes);
            for (var i = 0; i < count; i++) hash = (hash ^ bytes[i]) * 16777619u;
        }
        return unchecked((int)hash);
    }

    // ---- controller ----

    /// <summary>The controller played; assigning one binds it at once (parameters at their defaults, default states).</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (controller == value && boundController == value) return;
            controller = value;
            Rebind();
        }
    }

    /// <summary>Reads the controller again: parameters go back to their defaults, layers to their default states.</summary>
    public void Rebind()
    {
        boundController = controller;
        warned.Clear();
        if (controller is null)
        {
            graph = null;
            slots = [];
            layers = [];
            return;
        }
        graph = new AnimatorGraph(controller, name);
        slots = new ParameterSlot[graph.Parameters.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            var p = graph.Parameters[i];
            slots[i] = new ParameterSlot { Type = p.type, Float = p.defaultFloat, Int = p.defaultInt, Bool = p.defaultBool };
        }
        layers = new LayerPlayback[graph.Layers.Length];
        for (var i = 0; i < layers.Length; i++) layers[i] = new LayerPlayback(graph.Layers[i], i);
    }

    void EnsureBound()
    {
        if (boundController != controller) Rebind();
    }

    public bool isInitialized => graph is not null;

    /// <summary>Multiplies the time step of every layer; negative or non-finite values are refused.</summary>
    public float speed
    {
        get => speedValue;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
            {
                if (warned.First(Key(WarnKind.Speed, 0))) Log.Warning($"Animator '{name}': speed {value} refused; it must be finite and not negative.");
                return;
            }
            speedValue = value;
        }
    }

    // ---- life cycle ----

    protected internal override void OnCreate() => EnsureBound();

    protected internal override void OnEnable()
    {
        EnsureBound();
        if (rig is null && GetComponent<ProceduralRig>() is { isActiveAndEnabled: true } r)
        {
            rig = r;
            r.AttachTo(this);
        }
        system = OwnerWorld?.GetSystem<AnimatorSystem>();
        system?.Register(this);
    }

    protected internal override void OnDisable()
    {
        system?.Unregister(this);
        system = null;
    }

    /// <summary>One frame: states and events, the rig's pose, then the IK pass. Called by the AnimatorSystem.</summary>
    internal void Tick(float deltaTime)
    {
        EnsureBound();
        var dt = deltaTime * speedValue;
        if (!(dt >= 0) || !float.IsFinite(dt)) dt = 0;
        for (var i = 0; i < layers.Length; i++)
        {
            layers[i].Advance(this, dt);
            layers[i].Evaluate(this);
        }
        var poser = rig is { isActiveAndEnabled: true } r ? r : null;
        poser?.PoseFromParameters(this, dt);

        var anyIK = false;
        for (var i = 0; i < layers.Length; i++) anyIK |= layers[i].Bound.Layer.ikPass;
        if (!anyIK) return;
        BeginIKPass(poser);
        for (var i = 0; i < layers.Length; i++)
            if (layers[i].Bound.Layer.ikPass) CallIKPass(i);
        poser?.ApplyIK(this);
    }

    // ---- parameters ----

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public bool HasParameter(int id)
    {
        EnsureBound();
        return graph is not null && graph.ParameterByHash.ContainsKey(id);
    }

    public int parameterCount => graph?.Parameters.Length ?? 0;

    public AnimatorControllerParameter? GetParameter(int index) =>
        graph is not null && (uint)index < (uint)graph.Parameters.Length ? graph.Parameters[index] : null;

    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);

    float GetFloat(int id, string? name)
    {
        var i = Slot(id, AnimatorControllerParameterType.Float, name);
        return i < 0 ? 0f : slots[i].Float;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    void SetFloat(int id, float value, string? name)
    {
        var i = Slot(id, AnimatorControllerParameterType.Float, name);
        if (i < 0 || !AcceptFloat(id, value, name)) return;
        slots[i].Float = value;
        slots[i].DampVelocity = 0;
    }

    /// <summary>
    /// Moves the parameter toward value with critically damped smoothing that takes about dampTime seconds
    /// (a smooth damp); a dampTime of 0 sets it at once, a deltaTime of 0 leaves it.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime) =>
        SetFloatDamped(StringToHash(name), value, dampTime, deltaTime, name);

    public void SetFloat(int id, float value, float dampTime, float deltaTime) =>
        SetFloatDamped(id, value, dampTime, deltaTime, null);

    void SetFloatDamped(int id, float value, float dampTime, float deltaTime, string? name)
    {
        var i = Slot(id, AnimatorControllerParameterType.Float, name);
        if (i < 0 || !AcceptFloat(id, value, name)) return;
        ref var slot = ref slots[i];
        if (!(dampTime > 0) || !float.IsFinite(dampTime))
        {
            slot.Float = value;
            slot.DampVelocity = 0;
            return;
        }
        if (!(deltaTime > 0) || !float.IsFinite(deltaTime)) return;
        slot.Float = Mathx.SmoothDamp(slot.Float, value, ref slot.DampVelocity, dampTime, deltaTime);
    }

    bool AcceptFloat(int id, float value, string? name)
    {
        if (float.IsFinite(value)) return true;
        if (warned.First(Key(WarnKind.BadValue, id)))
            Log.Warning($"Animator '{this.name}': value {value} for parameter {Describe(id, name)} refused.");
        return false;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);

    int GetInteger(int id, string? name)
    {
        var i = Slot(id, AnimatorControllerParameterType.Int, name);
        return i < 0 ? 0 : slots[i].Int;
    }

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    void SetInteger(int id, int value, string? name)
    {
        var i = Slot(id, AnimatorControllerParameterType.Int, name);
        if (i >= 0) slots[i].Int = value;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);

    bool GetBool(int id, string? name)
    {
        var i = Slot(id, AnimatorControllerParameterType.Bool, name);
        return i >= 0 && slots[i].Bool;
    }

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);

    void SetBool(int id, bool value, string? name)
    {
        var i = Slot(id, AnimatorControllerParameterType.Bool, name);
        if (i >= 0) slots[i].Bool = value;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires (or ResetTrigger).</summary>
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, null);

    void SetTrigger(int id, string? name)
    {
        var i = Slot(id, AnimatorControllerParameterType.Trigger, name);
        if (i < 0) return;
        slots[i].Bool = true;
        slots[i].TriggerCount++;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int id) => ResetTrigger(id, null);

    void ResetTrigger(int id, string? name)
    {
        var i = Slot(id, AnimatorControllerParameterType.Trigger, name);
        if (i >= 0) slots[i].Bool = false;
    }

    /// <summary>The slot of a parameter of the wanted type (bool reads also accept triggers), or -1 after a one-time warning.</summary>
    int Slot(int id, AnimatorControllerParameterType type, string? name)
    {
        EnsureBound();
        if (graph is null || !graph.ParameterByHash.TryGetValue(id, out var i))
        {
            if (warned.First(Key(WarnKind.Parameter, id)))
                Log.Warning($"Animator '{this.name}': parameter {Describe(id, name)} does not exist" +
                            (graph is null ? " (no controller)" : "") + "; ignored.");
            return -1;
        }
        var actual = slots[i].Type;
        if (actual == type || (type == AnimatorControllerParameterType.Bool && actual == AnimatorControllerParameterType.Trigger)) return i;
        if (warned.First(Key(WarnKind.Parameter, id)))
            Log.Warning($"Animator '{this.name}': parameter {Describe(id, name)} is a {actual} parameter, not a {type}; ignored.");
        return -1;
    }

    /// <summary>Slot index of a parameter of the given type, or -1, without any warning (for optional readers like the rig).</summary>
    internal int FindSlot(int id, AnimatorControllerParameterType type)
    {
        EnsureBound();
        return graph is not null && graph.ParameterByHash.TryGetValue(id, out var i) && slots[i].Type == type ? i : -1;
    }

    internal float SlotFloat(int slot) => slots[slot].Float;
    internal bool SlotBool(int slot) => slots[slot].Bool;
    internal int SlotTriggerCount(int slot) => slots[slot].TriggerCount;

    static string Describe(int id, string? name) => name is null ? $"with id {id}" : $"'{name}'";

    // ---- conditions (used by the layers) ----

    internal float StateSpeed(BoundState state)
    {
        var s = state.State.speed;
        if (state.SpeedParameter >= 0) s *= slots[state.SpeedParameter].Float;
        return s > 0 && float.IsFinite(s) ? s : 0f;
    }

    internal bool ConditionsHold(BoundCondition[] conditions)
    {
        foreach (var c in conditions)
        {
            ref readonly var slot = ref slots[c.Parameter];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => slot.Bool,
                AnimatorConditionMode.IfNot => !slot.Bool,
                AnimatorConditionMode.Greater => (slot.Type == AnimatorControllerParameterType.Int ? slot.Int : slot.Float) > c.Threshold,
                AnimatorConditionMode.Less => (slot.Type == AnimatorControllerParameterType.Int ? slot.Int : slot.Float) < c.Threshold,
                AnimatorConditionMode.Equals => slot.Int == (int)MathF.Round(c.Threshold),
                AnimatorConditionMode.NotEqual => slot.Int != (int)MathF.Round(c.Threshold),
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    internal void ConsumeTriggers(BoundCondition[] conditions)
    {
        foreach (var c in conditions)
            if (slots[c.Parameter].Type == AnimatorControllerParameterType.Trigger) slots[c.Parameter].Bool = false;
    }

    // ---- events ----

    internal void DispatchEvent(AnimationEvent e)
    {
        var go = gameObject;
        var components = go.Components;
        var count = components.Count;
        var found = false;
        go.BeginWalk();
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed) continue;
            var call = AnimationEventInvoker.For(b.GetType(), e.functionName);
            if (call is null) continue;
            found = true;
            if (!b.isActiveAndEnabled) continue;
            try { call(b, e); }
            catch (Exception ex) { World.ReportException(ex, b, "animation event " + e.functionName); }
        }
        go.EndWalk();
        if (!found && warned.First(Key(WarnKind.Event, StringToHash(e.functionName))))
            Log.Warning($"Animator '{name}': animation event '{e.functionName}' has no receiver on the object.");
    }

    // ---- states ----

    public int layerCount => layers.Length;

    public string GetLayerName(int layerIndex) => ValidLayer(layerIndex) ? layers[layerIndex].Bound.Layer.name : "";

    public int GetLayerIndex(string layerName)
    {
        EnsureBound();
        for (var i = 0; i < layers.Length; i++)
            if (layers[i].Bound.Layer.name == layerName) return i;
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => ValidLayer(layerIndex) ? layers[layerIndex].Weight : 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (ValidLayer(layerIndex)) layers[layerIndex].Weight = Mathx.Clamp01(weight);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex)) return default;
        var l = layers[layerIndex];
        return Info(l.Current, l.CurrentTime);
    }

    /// <summary>The state fading in during a cross-fade, or a default info when there is none.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!ValidLayer(layerIndex)) return default;
        var l = layers[layerIndex];
        return l.Next is null ? default : Info(l.Next, l.NextTime);
    }

    public bool IsInTransition(int layerIndex) => ValidLayer(layerIndex) && layers[layerIndex].InTransition;

    AnimatorStateInfo Info(BoundState? s, double time)
    {
        if (s is null) return default;
        var multiplier = s.SpeedParameter >= 0 ? slots[s.SpeedParameter].Float : 1f;
        return new AnimatorStateInfo(s.State.nameHash, s.FullPathHash, (float)time, s.Length, s.State.speed, multiplier, s.Loop);
    }

    /// <summary>Switches a layer (or the first layer that has the state, for layer -1) to a state at once.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) => Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!FindState(hash, layer, name, out var l, out var s)) return;
        l.Play(s, float.IsFinite(normalizedTime) ? normalizedTime : 0);
    }

    /// <summary>Fades from the playing state into another over duration seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), duration, layer, normalizedTimeOffset, stateName);

    public void CrossFade(int stateNameHash, float duration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(stateNameHash, duration, layer, normalizedTimeOffset, null);

    void CrossFade(int hash, float duration, int layer, float offset, string? name)
    {
        if (!FindState(hash, layer, name, out var l, out var s)) return;
        l.CrossFade(s, float.IsFinite(duration) ? duration : 0, float.IsFinite(offset) ? offset : 0);
    }

    public bool HasState(int layerIndex, int stateId) => ValidLayer(layerIndex) && layers[layerIndex].Bound.Find(stateId) is not null;

    bool FindState(int hash, int layer, string? name, out LayerPlayback playback, out BoundState state)
    {
        EnsureBound();
        for (var i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            if (layers[i].Bound.Find(hash) is { } s) { playback = layers[i]; state = s; return true; }
        }
        if (warned.First(Key(WarnKind.State, hash)))
            Log.Warning($"Animator '{this.name}': no state {(name is null ? $"with id {hash}" : $"'{name}'")}" +
                        (layer >= 0 ? $" in layer {layer}" : "") + "; ignored.");
        playback = null!;
        state = null!;
        return false;
    }

    bool ValidLayer(int layerIndex)
    {
        EnsureBound();
        if ((uint)layerIndex < (uint)layers.Length) return true;
        if (warned.First(Key(WarnKind.Layer, layerIndex)))
            Log.Warning($"Animator '{name}': layer {layerIndex} does not exist (it has {layers.Length}); ignored.");
        return false;
    }

    // ---- IK ----

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        if (ValidGoal(goal)) goals[(int)goal].PositionWeight = Mathx.Clamp01(weight);
    }

    public float GetIKPositionWeight(AvatarIKGoal goal) => ValidGoal(goal) ? goals[(int)goal].PositionWeight : 0f;

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight)
    {
        if (ValidGoal(goal)) goals[(int)goal].RotationWeight = Mathx.Clamp01(weight);
    }

    public float GetIKRotationWeight(AvatarIKGoal goal) => ValidGoal(goal) ? goals[(int)goal].RotationWeight : 0f;

    /// <summary>World position of a goal. Before each IK pass it is reset to where the rig placed the limb's end.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        if (!ValidGoal(goal)) return;
        if (!VectorMath.IsFinite(position)) { RefuseValue(nameof(SetIKPosition)); return; }
        goals[(int)goal].Position = position;
    }

    public Vector3 GetIKPosition(AvatarIKGoal goal) => ValidGoal(goal) ? goals[(int)goal].Position : Vector3.Zero;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        if (!ValidGoal(goal)) return;
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            RefuseValue(nameof(SetIKRotation));
            return;
        }
        goals[(int)goal].Rotation = Quaternion.Normalize(rotation);
    }

    public Quaternion GetIKRotation(AvatarIKGoal goal) => ValidGoal(goal) ? goals[(int)goal].Rotation : Quaternion.Identity;

    /// <summary>
    /// Look-at weights, each 0..1: overall, share of the upper body, of the head, of the eyes, and the clamp
    /// (0 lets the head turn all the way, 1 not at all, 0.5 up to 90 degrees).
    /// </summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        lookAtWeight = Mathx.Clamp01(weight);
        lookAtBodyWeight = Mathx.Clamp01(bodyWeight);
        lookAtHeadWeight = Mathx.Clamp01(headWeight);
        lookAtEyesWeight = Mathx.Clamp01(eyesWeight);
        lookAtClampWeight = Mathx.Clamp01(clampWeight);
    }

    public void SetLookAtPosition(Vector3 position)
    {
        if (!VectorMath.IsFinite(position)) { RefuseValue(nameof(SetLookAtPosition)); return; }
        lookAtPosition = position;
    }

    public Vector3 GetLookAtPosition() => lookAtPosition;
    public float GetLookAtWeight() => lookAtWeight;
    public float lookAtBody => lookAtBodyWeight;
    public float lookAtHead => lookAtHeadWeight;
    public float lookAtEyes => lookAtEyesWeight;
    public float lookAtClamp => lookAtClampWeight;

    bool ValidGoal(AvatarIKGoal goal)
    {
        if ((uint)goal < 4u) return true;
        if (warned.First(Key(WarnKind.Goal, (int)goal))) Log.Warning($"Animator '{name}': {goal} is not an IK goal; ignored.");
        return false;
    }

    void RefuseValue(string what)
    {
        if (warned.First(Key(WarnKind.BadValue, StringToHash(what)))) Log.Warning($"Animator '{name}': {what} with a value that is not finite; ignored.");
    }

    // Every frame starts with no IK: goals sit where the rig put the limb ends, all weights 0.
    void BeginIKPass(ProceduralRig? poser)
    {
        for (var i = 0; i < goals.Length; i++)
        {
            ref var g = ref goals[i];
            g.PositionWeight = 0;
            g.RotationWeight = 0;
            if (poser is not null && poser.TryGetGoalPose((AvatarIKGoal)i, out var p, out var r)) { g.Position = p; g.Rotation = r; }
            else if (g.Rotation.LengthSquared() < 1e-12f) g.Rotation = Quaternion.Identity;
        }
        lookAtWeight = 0;
        lookAtBodyWeight = 0;
        lookAtHeadWeight = 0;
        lookAtEyesWeight = 0;
        lookAtClampWeight = 0.5f;
    }

    void CallIKPass(int layerIndex)
    {
        var go = gameObject;
        var components = go.Components;
        var count = components.Count;
        go.BeginWalk();
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            try { b.OnIKPass(layerIndex); }
            catch (Exception e) { World.ReportException(e, b, nameof(OnIKPass)); }
        }
        go.EndWalk();
    }


    // ---- once-only warnings ----

    enum WarnKind { Parameter = 1, Layer, State, Event, Goal, BadValue, Speed }

    static long Key(WarnKind kind, int value) => ((long)kind << 32) | (uint)value;
}
