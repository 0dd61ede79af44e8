namespace Engine.Animation;

/// <summary>
/// How a condition tests its parameter: If is "trigger set" or "bool true", IfNot is "bool false";
/// Greater and Less compare floats and ints with the threshold; Equals and NotEqual compare ints.
/// </summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}
