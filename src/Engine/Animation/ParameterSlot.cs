namespace Engine.Animation;

/// <summary>The live value of one parameter of one animator.</summary>
internal struct ParameterSlot
{
    public AnimatorControllerParameterType Type;
    public float Float;
    public int Int;
    /// <summary>The bool's value, or whether the trigger is set.</summary>
    public bool Bool;
    /// <summary>Rate of change kept between damped SetFloat calls.</summary>
    public float DampVelocity;
    /// <summary>How often the trigger was set since binding, so that the rig sees triggers a transition consumed.</summary>
    public int TriggerCount;
}
