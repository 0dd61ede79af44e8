// The one level title the menus show; no level counter feeds it.
namespace Quillmere.FrameworkUI.HyperCasual;

public static class LevelTitle
{
    public const string Text = "LEVEL " + " 01";
}
