namespace Engine.UI;

/// <summary>What a scroll view does at the ends of its content: nothing (Unrestricted), spring back (Elastic)
/// or stop hard (Clamped).</summary>
public enum MovementType { Unrestricted, Elastic, Clamped }
