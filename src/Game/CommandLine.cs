// CommandLine: the game's options. Unknown or invalid options print a clear message and the usage and give
// exit code 2; nothing starts. Values are read by our own parsers, so a message says "a number" or "a whole
// number" in the player's words rather than naming a .NET type. An option that the chosen mode cannot
// honour (a screenshot without a window) is said to be ignored on the error stream, and the run goes on.
using System.CommandLine;
using System.Globalization;
using System.CommandLine.Parsing;
using Engine.Desktop.Hosting;

namespace Quillmere.Core;

/// <summary>
/// Turns the command line into a HostOptions in two stages: parsers convert the text of an option,
/// then validators check its range or form, and both record their complaints in the same parse
/// result. Parse drives it: it takes the command and a matching reader delegate from BuildCommand,
/// parses, and calls the reader only when the result holds no errors. A null from Parse means the
/// caller has nothing to run and should use exitCode; helpShown separates a help or version request
/// from a mistake. The class keeps no state between calls.
/// </summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// The delegate captures the option objects created here and looks values up by them, so give
    /// it only results parsed by the command returned from the same call.
    /// </summary>
    public static RootCommand BuildCommand(out Func<ParseResult, HostOptions> read)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window, stepping the world as fast as possible." };
        // The nullable type lets an absent option read as null, which stays distinct from any
        // number the player could type.
        var seconds = new Option<float?>("--seconds") { Description = "Stop after this many seconds of simulated time.", CustomParser = r => ParseNumber(r, "--seconds") };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames.", CustomParser = r => ParseWholeNumber(r, "--frames") };
        // The fallback 0 only satisfies the non-nullable type: after a failed conversion the error
        // is already recorded, so Parse returns null before the 0 could be used.
        var seed = new Option<int>("--seed") { Description = "Seed of the random service.", DefaultValueFactory = _ => 0, CustomParser = r => ParseWholeNumber(r, "--seed") ?? 0 };
        var scene = new Option<int>("--scene") { Description = "Start in this scene (0 the game, 1 the liquid demo).", DefaultValueFactory = _ => 0, CustomParser = r => ParseWholeNumber(r, "--scene") ?? 0 };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let a simple bot play: press Play, steer, pick upgrades, restart." };
        var lives = new Option<int?>("--lives") { Description = "With --autoplay: end the run once the bot has lost this many lives." };
        var press = new Option<string?>("--press") { Description = "Press one key during the run, KEY@SECONDS of real time, for example Escape@30." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the window as a PNG file at the end of the run." };
        var report = new Option<string?>("--report") { Description = "Write a JSON report of the run to this file." };
        var window = new Option<string?>("--window") { Description = "Window size in pixels, WIDTHxHEIGHT (540x960 unless told)." };
        var safeInset = new Option<string?>("--safe-inset") { Description = "Pixels the safe area leaves out at the top and bottom, TOP,BOTTOM (a phone's notch)." };

        seconds.Validators.Add(r =>
        {
            // The finite check is needed besides the comparison: float parsing accepts "NaN" and
            // "Infinity", and NaN <= 0 is false.
            if (TryGet<float?>(r, out var v) && v is not null && (!float.IsFinite(v.Value) || v.Value <= 0))
                r.AddError("--seconds must be a positive number.");
        });
        frames.Validators.Add(r =>
        {
            if (TryGet<int?>(r, out var v) && v is not null && v.Value <= 0) r.AddError("--frames must be a positive whole number.");
        });
        window.Validators.Add(r =>
        {
            // The minimum of 1 refuses "0x600", and the separator is case-sensitive, so "540X960"
            // is refused too.
            if (TryGet<string?>(r, out var v) && v is not null && ParsePair(v, 'x', 1) is null)
                r.AddError("--window must be WIDTHxHEIGHT with both between 1 and 8192, for example 1080x2340.");
        });
        safeInset.Validators.Add(r =>
        {
            // The minimum is 0 here, so "0,0" is a valid way to ask for no inset.
            if (TryGet<string?>(r, out var v) && v is not null && ParsePair(v, ',', 0) is null)
                r.AddError("--safe-inset must be TOP,BOTTOM in whole pixels from 0 to 8192, for example 100,100.");
        });
        lives.Validators.Add(r =>
        {
            if (TryGet<int?>(r, out var v) && v is not null && v.Value <= 0) r.AddError("--lives must be a positive whole number.");
        });
        press.Validators.Add(r =>
        {
            if (TryGet<string?>(r, out var v) && v is not null && Quillmere.Autoplay.RunScript.ParsePress(v) is null)
                r.AddError("--press must be KEY@SECONDS with a key name and a number of seconds, for example Escape@30.");
        });
        scene.Validators.Add(r =>
        {
            if (TryGet<int>(r, out var v) && v < 0) r.AddError("--scene must be 0 or more.");
        });

        // An option must be listed here to be recognised. RootCommand adds the help and version
        // options itself, and Parse relies on both.
        var root = new RootCommand("Quillmere: a 3D arena shooter.")
        {
            headless, seconds, frames, seed, scene, autoplay, lives, press, screenshot, report, window, safeInset,
        };
        // The validators only check and keep nothing, so the pairs are split again here. After
        // validation a null pair can only mean the option was absent, which leaves the window size
        // null and the insets 0; "100,50" gives top 100 and bottom 50.
        read = result => new HostOptions
        {
            Headless = result.GetValue(headless),
            Seconds = result.GetValue(seconds),
            Frames = result.GetValue(frames),
            Seed = result.GetValue(seed),
            Scene = result.GetValue(scene),
            Autoplay = result.GetValue(autoplay),
            Lives = result.GetValue(lives),
            PressKey = result.GetValue(press),
            ScreenshotPath = result.GetValue(screenshot),
            ReportPath = result.GetValue(report),
            WindowWidth = ParsePair(result.GetValue(window), 'x', 1)?.a,
            WindowHeight = ParsePair(result.GetValue(window), 'x', 1)?.b,
            SafeInsetTop = ParsePair(result.GetValue(safeInset), ',', 0)?.a ?? 0,
            SafeInsetBottom = ParsePair(result.GetValue(safeInset), ',', 0)?.b ?? 0,
        };
        return root;
    }

    const int MaxPixels = 8192;

    /// <summary>"AxB" (or "A,B") as two whole numbers from min to 8192; null when it is anything else.</summary>
    static (int a, int b)? ParsePair(string? text, char separator, int min)
    {
        if (text is null) return null;
        var parts = text.Split(separator);
        if (parts.Length != 2) return null;
        // Digits only: a sign, a space or an empty half such as "540x" fails the parse, as does a
        // number too large for an int.
        var style = System.Globalization.NumberStyles.None;
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (!int.TryParse(parts[0], style, culture, out var a) || !int.TryParse(parts[1], style, culture, out var b)) return null;
        if (a < min || b < min || a > MaxPixels || b > MaxPixels) return null;
        return (a, b);
    }

    static float? ParseNumber(ArgumentResult r, string option)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        // The invariant culture makes "2.5" read the same on every machine. Exponents pass ("1e3"
        // is 1000), but a thousands separator does not.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
        r.AddError($"{option} takes a number (such as 2.5), not '{text}'.");
        return null;
    }

    static int? ParseWholeNumber(ArgumentResult r, string option)
    {
        if (r.Tokens.Count == 0) return null;
        var text = r.Tokens[0].Value;
        // A leading sign is allowed so that "-3" converts and reaches the option's range check, if
        // it has one; a negative seed is valid. "2.5" and values beyond the int range fail here.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return value;
        r.AddError($"{option} takes a whole number, not '{text}'.");
        return null;
    }

    // A value that did not convert has its own parse error already; the range check has nothing to add.
    static bool TryGet<T>(OptionResult r, out T? value)
    {
        try { value = r.GetValueOrDefault<T>(); return true; }
        catch (InvalidOperationException) { value = default; return false; }
    }

    /// <summary>Parses the options; on an error writes the messages and the usage to the error stream.</summary>
    public static HostOptions? Parse(string[] args, TextWriter error, out int exitCode, out bool helpShown)
    {
        var root = BuildCommand(out var read);
        var result = root.Parse(args);
        helpShown = false;
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors) error.WriteLine(e.Message);
            error.WriteLine();
            // Parsing "--help" on the same command prints the usage, and the configuration sends
            // it to the error stream instead of standard output.
            root.Parse("--help").Invoke(new InvocationConfiguration { Output = error });
            exitCode = UsageExitCode;
            return null;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?" or "--version"))
        {
            // Runs the library's own help or version action, whose result becomes the exit code.
            exitCode = result.Invoke();
            helpShown = true;
            return null;
        }
        exitCode = 0;
        // Must stay after the error check, because reading a value that failed to convert throws.
        var options = read(result);
        if (options.Headless && options.ScreenshotPath is not null)
            error.WriteLine("--screenshot is ignored with --headless: there is no window to capture, so no screenshot is written.");
        return options;
    }
}
