namespace Engine.Desktop.Hosting;

/// <summary>How a run of the game is hosted, as the command line chose it.</summary>
public sealed record HostOptions
{
    public bool Headless { get; init; }
    public float? Seconds { get; init; }
    public int? Frames { get; init; }
    public int Seed { get; init; }
    public int Scene { get; init; }
    public bool Autoplay { get; init; }

    /// <summary>With the autoplay bot: end the run after this many of its lives (a playtest's unit).</summary>
    public int? Lives { get; init; }

    /// <summary>A key to press once during the run, "KEY@SECONDS" of real time (checked by the game).</summary>
    public string? PressKey { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? ReportPath { get; init; }

    /// <summary>Window size in pixels (the default 540 x 960 when not given).</summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }

    /// <summary>Pixels at the top and bottom of the window that the safe area leaves out (a phone's notch and home bar).</summary>
    public int SafeInsetTop { get; init; }
    public int SafeInsetBottom { get; init; }

    /// <summary>Step of a headless frame: the desktop's 60 frames per second, so runs compare with windowed play.</summary>
    public const float HeadlessStep = 1f / 60f;
}
