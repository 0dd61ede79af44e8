/*
 * Reads a world's count of active tweens from its TweenSystem.
 */
using Engine;
using Engine.Tweening;

namespace Vornkit.Tests.FrameworkUI;

internal static class Tweening
{
    public static int ActiveCount(World world) => world.GetSystem<TweenSystem>().ActiveCount;
}
