// WindowKeeper: the desktop habits of the game's window: F11 toggles full screen (borderless, at the
// monitor's size) and back, and the window's size and position as last seen in windowed mode are put back
// at the next start. Key decision: the full-screen state itself is not kept; a run always starts windowed,
// at the windowed placement the player left.
using System.Numerics;
using Engine.Content;
using Engine.Mathematics;
using Raylib_cs;

namespace Engine.Desktop.Hosting;

public sealed class WindowKeeper
{
    WindowPlacement last;

    public WindowKeeper(WindowPlacement opened) => last = opened;

    /// <summary>Moves the just opened window to the stored position when that lies on a monitor.</summary>
    public void Restore(WindowPlacement stored)
    {
        var monitors = new List<Rect>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new Rect(p.X, p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        if (stored.IsOnScreen(monitors)) Raylib.SetWindowPosition(stored.x, stored.y);
    }

    /// <summary>Once a frame: F11, and the windowed placement while windowed.</summary>
    public void Frame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        Vector2 at = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (last.hasPosition && (int)at.X == last.x && (int)at.Y == last.y && w == last.width && h == last.height) return; // no garbage per frame
        if (w >= WindowPlacement.MinSize && h >= WindowPlacement.MinSize && w <= WindowPlacement.MaxSize && h <= WindowPlacement.MaxSize)
            last = new WindowPlacement((int)at.X, (int)at.Y, w, h);
    }

    public void Save(SettingsStore store) => last.Save(store);
}
