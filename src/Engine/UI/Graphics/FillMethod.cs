namespace Engine.UI;

/// <summary>How a filled image grows. Horizontal origins: 0 left, 1 right. Vertical: 0 bottom, 1 top.
/// Radial360 origins: 0 bottom, 1 right, 2 top, 3 left.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }
