/*
 * Checks how CommandLine.Parse turns arguments into options, and what it tells the user when it
 * can't. Bad input must give null, exit code 2, and a message with the usage on the writer passed
 * in; good input gives options and code 0. Tests of messages pass a StringWriter to read back, and
 * the others pass TextWriter.Null. The second out value plays no part here.
 */
using Quillmere.Core;

namespace Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The second value is a piece of the message, not the whole. The --window cases cover a
    /// missing height, zero, a negative and a too large width. For --press they cover a missing
    /// time, an unknown key and a negative time, and Count is refused as a key just like Nokey.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames -3", "--frames must be a positive")]
    [InlineData("--seconds abc", "abc")]
    [InlineData("--scene -1", "--scene must be 0 or more")]
    [InlineData("--window 540", "--window must be WIDTHxHEIGHT")]
    [InlineData("--window 0x960", "--window must be WIDTHxHEIGHT")]
    [InlineData("--window -540x960", "--window must be WIDTHxHEIGHT")]
    [InlineData("--window 99999x960", "--window must be WIDTHxHEIGHT")]
    [InlineData("--safe-inset 10", "--safe-inset must be TOP,BOTTOM")]
    [InlineData("--safe-inset 10,-4", "--safe-inset must be TOP,BOTTOM")]
    [InlineData("--lives 0", "--lives must be a positive")]
    [InlineData("--press Escape", "--press must be KEY@SECONDS")]
    [InlineData("--press Nokey@3", "--press must be KEY@SECONDS")]
    [InlineData("--press Escape@-1", "--press must be KEY@SECONDS")]
    [InlineData("--press Count@1", "--press must be KEY@SECONDS")]
    public void Invalid_options_print_a_message_and_the_usage_with_exit_code_2(string line, string expected)
    {
        var error = new StringWriter();
        // Splitting at spaces makes the option and its value two arguments, as a shell would, so a
        // value in these cases can't contain a space.
        var options = CommandLine.Parse(line.Split(' '), error, out var code, out _);
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Contains(expected, error.ToString());
        Assert.Contains("Usage:", error.ToString());
    }

    [Fact]
    public void Every_option_is_read()
    {
        var options = CommandLine.Parse(
            ["--headless", "--seconds", "2.5", "--frames", "10", "--seed", "7", "--scene", "1", "--autoplay",
             "--screenshot", "shot.png", "--report", "run.json", "--window", "1080x2340", "--safe-inset", "100,60",
             "--lives", "2", "--press", "escape@30.5"], TextWriter.Null, out var code, out _)!;
        Assert.Equal(0, code);
        Assert.True(options.Headless);
        Assert.Equal(2.5f, options.Seconds);
        Assert.Equal(10, options.Frames);
        Assert.Equal(7, options.Seed);
        Assert.Equal(1, options.Scene);
        Assert.True(options.Autoplay);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal("run.json", options.ReportPath);
        Assert.Equal((1080, 2340), (options.WindowWidth, options.WindowHeight));
        Assert.Equal((100, 60), (options.SafeInsetTop, options.SafeInsetBottom));
        Assert.Equal(2, options.Lives);
        // The option's value still has to go through ParsePress to become a key and a time. Lower
        // case escape finds the Escape key, and the seconds may have a fraction.
        Assert.Equal((Engine.InputSystem.KeyCode.Escape, 30.5f), Quillmere.Autoplay.RunScript.ParsePress(options.PressKey));
    }

    [Fact]
    public void Without_window_options_the_host_keeps_its_default_size_and_a_full_safe_area()
    {
        var options = CommandLine.Parse([], TextWriter.Null, out _, out _)!;
        // Null stands for a size that wasn't given, which a number could not tell apart from a
        // chosen one.
        Assert.Null(options.WindowWidth);
        Assert.Null(options.WindowHeight);
        Assert.Equal((0, 0), (options.SafeInsetTop, options.SafeInsetBottom));
    }

    /// <summary>
    /// 2.5 is refused for --frames because it isn't whole, though --seconds takes it.
    /// </summary>
    [Theory]
    [InlineData("--seconds abc", "--seconds takes a number")]
    [InlineData("--frames 2.5", "--frames takes a whole number")]
    [InlineData("--seed x", "--seed takes a whole number")]
    [InlineData("--scene one", "--scene takes a whole number")]
    public void Values_that_are_not_numbers_are_named_in_plain_words_not_as_dotnet_types(string line, string expected)
    {
        var error = new StringWriter();
        CommandLine.Parse(line.Split(' '), error, out var code, out _);

        Assert.Equal(2, code);
        Assert.Contains(expected, error.ToString());
        // A conversion error from .NET can carry type names such as System.Int32, so these checks
        // fail if its raw text reaches the user.
        Assert.DoesNotContain("System.", error.ToString());
        Assert.DoesNotContain("Nullable", error.ToString());
        Assert.DoesNotContain("Int32", error.ToString());
    }

    [Fact]
    public void A_screenshot_asked_for_with_headless_is_said_to_be_ignored_on_the_error_stream()
    {
        var error = new StringWriter();
        var options = CommandLine.Parse(["--headless", "--screenshot", "shot.png"], error, out var code, out _);

        // A warning, not an error: the options come back and the code stays 0 although text was
        // written.
        Assert.NotNull(options);
        Assert.Equal(0, code);
        Assert.Contains("--screenshot", error.ToString());
        Assert.Contains("--headless", error.ToString());
    }

    [Fact]
    public void A_windowed_screenshot_says_nothing()
    {
        var error = new StringWriter();
        CommandLine.Parse(["--screenshot", "shot.png"], error, out _, out _);
        // Compares the whole stream, so the notice above must depend on --headless and not on
        // --screenshot alone.
        Assert.Equal("", error.ToString());
    }
}
