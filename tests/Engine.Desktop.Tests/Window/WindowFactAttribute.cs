using Engine.Desktop.Hosting;

namespace Engine.Desktop.Tests.Window;

/// <summary>A test that needs a window: skipped, saying why, where no display is available.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.IsAvailable(out var reason))
            Skip = $"Windowed test skipped: {reason}. Run the windowed suite under a display, e.g. xvfb-run -a dotnet test.";
    }
}

/// <summary>A table-driven test that needs a window (skipped without a display).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.IsAvailable(out var reason))
            Skip = $"Windowed test skipped: {reason}. Run the windowed suite under a display, e.g. xvfb-run -a dotnet test.";
    }
}
