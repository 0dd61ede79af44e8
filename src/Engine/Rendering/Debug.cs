// Debug: what game code calls to draw lines for the developer and to log, on the current world.
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Forwards lines and rays through one DrawLine overload to the current world's debugDraw, and
/// messages to Engine.Log, keeping no state itself.
/// </summary>
public static class Debug
{
    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.white, 0f, true);

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true) =>
        RenderingSystem.Current.debugDraw.AddLine(start, end, color, duration, depthTest);

    public static void DrawRay(Vector3 start, Vector3 direction) => DrawLine(start, start + direction, Color.white, 0f, true);

    /// <summary>
    /// The direction's length sets the ray's length: start (1,0,0) with direction (0,2,0) ends at
    /// (1,2,0).
    /// </summary>
    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f, bool depthTest = true) =>
        DrawLine(start, start + direction, color, duration, depthTest);

    /// <summary>
    /// Log needs its Engine prefix because the bare name means this method here; a null message, or
    /// a null ToString result, logs "Null".
    /// </summary>
    public static void Log(object? message) => Engine.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Engine.Log.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => Engine.Log.Error(message?.ToString() ?? "Null");
}
