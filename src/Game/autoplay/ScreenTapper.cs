// ScreenTapper: taps interface elements the way a finger would: a pointer goes down over the element's
// centre in one frame and comes up there in the next, through the host's pointer surface, so the event
// system decides what was hit. It never calls a handler itself.
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Quillmere.Autoplay;

public sealed class ScreenTapper
{
    /// <summary>A pointer id of its own, clear of the mouse (0) and the host's touches (100 on).</summary>
    public const int PointerId = 42;

    Vector2 position;
    int phase; // 0 idle, 1 down sent, 2 up due

    public bool IsBusy => phase != 0;

    /// <summary>The screen pixel at the centre of <paramref name="target"/>.</summary>
    public static Vector2 ScreenCentre(RectTransform target)
    {
        target.ForceUpdateRectTransforms();
        var centre = target.GetWorldRect().center;
        var canvas = target.gameObject.GetComponentInParent<Canvas>(includeInactive: true);
        return canvas is null ? centre : canvas.CanvasToScreenPoint(centre);
    }

    public void Tap(RectTransform target)
    {
        if (phase != 0) return;
        position = ScreenCentre(target);
        phase = 1;
    }

    /// <summary>Called once before every frame: moves the tap on by one step.</summary>
    public void BeforeFrame(World world)
    {
        var host = WorldHost.For(world);
        switch (phase)
        {
            case 1:
                host.SetPointer(PointerId, position, true);
                phase = 2;
                break;
            case 2:
                host.SetPointer(PointerId, position, false);
                phase = 0;
                break;
        }
    }
}
