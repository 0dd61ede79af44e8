/*
 * Screen direction, which ScreenSystem derives from its size; a square counts as Portrait.
 */
namespace Engine.UI;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }
