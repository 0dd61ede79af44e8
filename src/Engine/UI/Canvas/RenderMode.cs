namespace Engine.UI;

/// <summary>How a canvas is drawn. Both modes draw over the 3D scene in screen space; the camera mode only
/// records the camera the original content named.</summary>
public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }
