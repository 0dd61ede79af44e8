// Positions in canvas units relative to the canvas centre, from viewport, screen or world positions.
// The canvas size is the size of the canvas's own rect transform.
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Quillmere.Tools;

public static class CanvasExt
{
    static bool reportedNoCamera;

    /// <summary>Viewport (0, 0) is the canvas's lower-left corner, (0.5, 0.5) its centre; z is always 0.</summary>
    public static Vector3 ViewportToCanvasPosition(this Canvas canvas, Vector3 viewportPosition)
    {
        var size = canvas.rectTransform.rect.size;
        return new Vector3((viewportPosition.X - 0.5f) * size.X, (viewportPosition.Y - 0.5f) * size.Y, 0f);
    }

    /// <summary>Screen pixels (z ignored) to canvas units from the centre.</summary>
    public static Vector3 ScreenToCanvasPosition(this Canvas canvas, Vector3 screenPosition)
    {
        var viewport = new Vector3(screenPosition.X / Screen.width, screenPosition.Y / Screen.height, 0f);
        return ViewportToCanvasPosition(canvas, viewport);
    }

    /// <summary>Projects a world position with camera (the main camera when none) onto the canvas.</summary>
    public static Vector3 WorldToCanvasPosition(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        camera ??= Camera.main;
        if (camera is null)
        {
            if (!reportedNoCamera) Log.Error("WorldToCanvasPosition: no camera given and no main camera; returned the canvas centre.");
            reportedNoCamera = true;
            return Vector3.Zero;
        }
        return ViewportToCanvasPosition(canvas, camera.WorldToViewportPoint(worldPosition));
    }
}
