namespace Engine.Animation;

/// <summary>What a controller parameter holds. A trigger is a bool that a transition resets when it uses it.</summary>
public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}
