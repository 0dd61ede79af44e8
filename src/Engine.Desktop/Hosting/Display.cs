// Display: whether a window can be opened here, asked before raylib is touched so that a machine without
// a display fails at once with a clear message instead of a GLFW error.
namespace Engine.Desktop.Hosting;

public static class Display
{
    /// <summary>The words every "no window" message ends with.</summary>
    public const string HeadlessHint = "run with --headless to play without a window";

    /// <summary>False (with the reason) when no display server is reachable: on Linux neither DISPLAY nor WAYLAND_DISPLAY is set.</summary>
    /// <param name="environment">Reads an environment variable (the process's own by default).</param>
    public static bool IsAvailable(out string reason, Func<string, string?>? environment = null)
    {
        reason = "";
        environment ??= Environment.GetEnvironmentVariable;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(environment("DISPLAY"))) return true;
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return true;
        reason = "no display is available (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        return false;
    }
}
