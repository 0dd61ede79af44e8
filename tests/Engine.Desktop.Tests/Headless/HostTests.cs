/*
 * Tests the parts of the desktop host that work without a window: finding a display, failing when
 * there is none, converting raylib input to the engine's conventions, and reporting missing
 * content. Environment lookups and the error writer are passed in, so the results do not depend on
 * the machine's own display settings.
 */
using Engine.Desktop.Content;
using Engine.Desktop.Hosting;
using Engine.Desktop.Input;
using Engine.InputSystem;
using Raylib_cs;

namespace Engine.Desktop.Tests.Headless;

public sealed class HostTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_display_is_available_when_an_x_or_wayland_display_is_named(string? x11, string? wayland, bool expected)
    {
        // The variables matter only on Linux; on other systems the test returns early and counts
        // as passed.
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };
        Assert.Equal(expected, Display.IsAvailable(out var reason, n => env.GetValueOrDefault(n)));
        // The reason must be empty exactly when a display is available, so a caller can rely on
        // having text to show on failure.
        Assert.Equal(expected, reason.Length == 0);
    }

    [Fact]
    public void Without_a_display_the_window_fails_at_once_naming_headless()
    {
        if (!OperatingSystem.IsLinux()) return;
        var world = new World().MakeCurrent();
        var error = new StringWriter();
        // A lookup that answers null for every name acts as a machine with no display. The run
        // must then return code 1 with no frame recorded.
        var code = WindowHost.Run(world, new HostOptions(), out var timings, error: error, environment: _ => null);
        Assert.Equal(1, code);
        Assert.Contains("--headless", error.ToString());
        Assert.Equal(0, timings.Count);
    }

    [Fact]
    public void Window_positions_become_screen_points_from_the_bottom_left()
    {
        // Raylib measures y down from the top and the engine up from the bottom, so y becomes the
        // height minus y: 960 - 0 = 960 and 960 - 959 = 1.
        Assert.Equal(new System.Numerics.Vector2(10f, 960f), InputFeeder.ToScreen(new(10f, 0f), 960));
        Assert.Equal(new System.Numerics.Vector2(539f, 1f), InputFeeder.ToScreen(new(539f, 959f), 960));
    }

    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var seen = new HashSet<KeyboardKey>();
        // Walks the enum by number, so it depends on the keyboard and mouse keys standing between
        // None and GamepadSouth. A key added in that range without its own mapping fails here,
        // either as Null or as a duplicate.
        for (var key = KeyCode.None + 1; key < KeyCode.GamepadSouth; key++) // the gamepad's keys come from the pad
        {
            var raylib = InputFeeder.ToRaylib(key);
            Assert.NotEqual(KeyboardKey.Null, raylib);
            Assert.True(seen.Add(raylib), $"{key} shares {raylib}");
        }
        Assert.Equal(KeyboardKey.Right, InputFeeder.ToRaylib(KeyCode.RightArrow));
        Assert.Equal(KeyboardKey.A, InputFeeder.ToRaylib(KeyCode.A));
        Assert.Equal(KeyboardKey.Null, InputFeeder.ToRaylib(KeyCode.GamepadSouth));
    }

    /// <summary>
    /// One NaN axis centres the whole stick: (NaN, 0.3) gives (0, 0), not (0, -0.3).
    /// </summary>
    [Theory]
    [InlineData(0.5f, -0.25f, 0.5f, 0.25f)]   // raylib's y grows downward: pushed up reads up
    [InlineData(-1f, 1f, -1f, -1f)]
    [InlineData(1.5f, 0f, 1f, 0f)]            // a reading past the end is clamped
    [InlineData(float.NaN, 0.3f, 0f, 0f)]     // a broken reading is a centred stick
    public void A_gamepad_reading_becomes_the_engine_stick_axes(float rawX, float rawY, float x, float y)
    {
        Assert.Equal(new System.Numerics.Vector2(x, y), InputFeeder.ToStickAxes(rawX, rawY));
    }

    [Fact]
    public void A_missing_content_file_is_reported_by_name()
    {
        using var log = new LogCapture();
        // The random part of the name ensures that the folder does not exist. Both calls must
        // return normally, with null or false, and log an error containing the relative path.
        var content = new ContentFiles(Path.Combine(Path.GetTempPath(), "quillmere-nowhere-" + Guid.NewGuid()));
        Assert.Null(content.ReadText("Shaders/missing.fs", "the built-in shader is used"));
        Assert.False(content.Require("Fonts/missing.ttf", "the default font is used"));
        Assert.True(log.Contains(LogLevel.Error, "Shaders/missing.fs"));
        Assert.True(log.Contains(LogLevel.Error, "Fonts/missing.ttf"));
    }
}
