namespace Engine.UI;

/// <summary>Truncate drops lines that do not fit the rectangle's height; Overflow shows them all.</summary>
public enum VerticalWrapMode { Truncate, Overflow }
