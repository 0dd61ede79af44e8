namespace Engine.Animation;

/// <summary>A layer of a controller: its own state machine, a default weight and whether it runs an IK pass.</summary>
public sealed class AnimatorControllerLayer
{
    internal AnimatorControllerLayer(string name, float defaultWeight, bool ikPass)
    {
        this.name = name;
        this.defaultWeight = defaultWeight;
        this.ikPass = ikPass;
    }

    public string name { get; }
    public float defaultWeight { get; set; }

    /// <summary>When set, behaviours of the animator's object get OnIKPass(layerIndex) for this layer every frame.</summary>
    public bool ikPass { get; set; }

    public AnimatorStateMachine stateMachine { get; } = new();
}
