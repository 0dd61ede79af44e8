// SceneManager: scenes of the current world by build index. LoadScene replaces the active scene at the end
// of the frame; objects marked DontDestroyOnLoad survive.
namespace Engine;

public static class SceneManager
{
    static World Require() => World.RequireCurrent("SceneManager");

    public static Scene GetActiveScene() => Require().ActiveScene;

    public static void LoadScene(int buildIndex) => Require().RequestSceneLoad(buildIndex);

    public static int sceneCountInBuildSettings => Require().SceneCountInBuildSettings;
}
