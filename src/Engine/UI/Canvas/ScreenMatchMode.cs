namespace Engine.UI;

/// <summary>How ScaleWithScreenSize fits the reference resolution: blend the width and height ratios, or take the
/// smaller (Expand: everything stays visible) or the larger (Shrink: the canvas fills the screen).</summary>
public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }
