using Engine.Hosting;

namespace Game.Tests;

/// <summary>
/// Runs an action right after each frame the window draws, when its pixels are on screen to read. The window
/// sets its own draw hook once it opens, so this chains onto that one on the first frame it is given the host.
/// </summary>
public sealed class AfterDrawHook(Action afterDraw)
{
    bool hooked;

    public void Attach(WorldHost host)
    {
        if (hooked) return;
        hooked = true;
        var draw = host.DrawHook;
        host.DrawHook = world =>
        {
            draw?.Invoke(world);
            afterDraw();
        };
    }
}
