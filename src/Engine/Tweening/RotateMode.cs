namespace Engine.Tweening;

/// <summary>How a rotation shortcut travels to its target angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way (a quaternion slerp); never more than 180 degrees.</summary>
    Fast,
    /// <summary>Tweens the Euler angles from their current reading, so 0 to 720 turns twice.</summary>
    FastBeyond360,
    /// <summary>Adds the Euler angles about the object's local axes, the full way.</summary>
    LocalAxisAdd,
}
