namespace Engine.UI;

/// <summary>Unconstrained leaves an axis alone; PreferredSize sizes it to what its content asks for.</summary>
public enum FitMode { Unconstrained, PreferredSize }
