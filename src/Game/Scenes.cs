// Scenes: the build list. Scene 0 is the gameplay scene and scene 1 the liquid demo; both are built by code.
using Engine;

namespace Quillmere.Core;

public static class Scenes
{
    public const int Gameplay = 0;
    public const int LiquidDemo = 1;

    public static void Register(World world)
    {
        world.RegisterScene(Gameplay, "Gameplay", Quillmere.Content.GameplayScene.Build);
        world.RegisterScene(LiquidDemo, "LiquidDemo", LiquidDemoScene.Build);
    }
}
