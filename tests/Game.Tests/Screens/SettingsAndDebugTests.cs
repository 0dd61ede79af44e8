/*
 * Checks the settings view and the debug panel in a running game, partly by tapping buttons and
 * partly by calling the views' handlers directly. Apart from the resource check, each test builds
 * its own ScreensWorld and disposes it. Waits of 0.7 s let show and hide transitions end, because
 * a hidden object turns inactive only after its transition. The debug tests depend on order: the
 * panel must have started, and the defaults must be read, before a control is changed.
 */
using Engine;
using Engine.Mathematics;
using Engine.Services;
using Engine.UI;
using Quillmere.Core;
using Quillmere.FrameworkUI.HyperCasual;

namespace Game.Tests.Screens;

public class SettingsAndDebugTests
{
    /// <summary>
    /// Stands in for the browser: it notes each address and reports success, so the test can see
    /// what would have been opened.
    /// </summary>
    sealed class RecordingOpener : IWebPageOpener
    {
        public readonly List<string> Opened = new();
        public bool Open(string address) { Opened.Add(address); return true; }
    }

    [Fact]
    public void The_sound_button_flips_the_icon_and_reopening_keeps_the_icon_that_matches_the_flag()
    {
        using var s = new ScreensWorld();
        s.Tap("Settings Button");
        var view = s.Settings;
        Assert.True(view.Displayed);
        Assert.Same(view.soundIconOn, view.soundImage!.sprite);
        s.Game.StepSeconds(0.7f);
        s.Tap("Sound Button");
        Assert.Same(view.soundIconOff, view.soundImage.sprite);
        s.Tap("Sound Button");
        Assert.Same(view.soundIconOn, view.soundImage.sprite);
        // The third press leaves the sound off, so the reopened view has to show the off icon,
        // which differs from the one it first opened with.
        s.Tap("Sound Button");
        s.Tap("Close Button");
        s.Game.StepSeconds(0.7f);
        Assert.False(s.Ui.settingsCanvas!.gameObject.activeSelf);
        // No frame is stepped after this call, so the icon must already be right when ShowSettings
        // returns.
        s.Ui.ShowSettings();
        Assert.True(view.isMute);
        Assert.Same(view.soundIconOff, view.soundImage.sprite);
        Assert.Equal(1f, Time.timeScale); // the settings do not pause the game
    }

    /// <summary>
    /// Null expectations mean the opener must not be called. Refused hosts include ones with a path
    /// and query, with user info before an @ and with a script scheme: each would make the built
    /// address mean something other than a page on a plain host.
    /// </summary>
    [Theory]
    [InlineData("www.quillmere.game", "https://www.quillmere.game/terms/", "https://www.quillmere.game/privacy/")]
    [InlineData("evil.example/x?", null, null)]
    [InlineData("user@evil.example", null, null)]
    [InlineData("javascript:alert(1)", null, null)]
    [InlineData("", null, null)]
    public void The_links_are_https_pages_of_the_configured_host_and_nothing_else(string host, string? terms, string? privacy)
    {
        using var s = new ScreensWorld();
        var opener = new RecordingOpener();
        var view = s.Settings;
        view.webPageOpener = opener;
        view.webSite = new WebSite { host = host };
        view.ClickTermsOfUseButtonHandler();
        view.ClickPrivacyPolicyButtonHandler();
        // OfType drops the nulls, so a refused host expects an empty list, while an accepted one
        // expects terms before privacy, in the order of the two calls.
        Assert.Equal(new[] { terms, privacy }.OfType<string>(), opener.Opened);
    }

    [Fact]
    public void The_shipped_site_setting_is_read_from_the_resources()
    {
        Assert.Equal("www.quillmere.game", WebSite.Load().host);
    }

    [Fact]
    public void Five_presses_do_nothing_the_sixth_opens_the_panel_and_closing_keeps_the_corner_button()
    {
        using var s = new ScreensWorld();
        var debug = s.Debug;
        // View 0 is the corner button and view 1 the panel it opens.
        var panel = debug.Views[1];
        for (var i = 0; i < 5; i++) s.Tap("Debug Button");
        Assert.False(panel.Displayed);
        Assert.Equal(5, debug.clicked);
        s.Tap("Debug Button");
        Assert.True(panel.Displayed);
        // Opening sets the count back from 5 to 0, so earlier presses do not count towards the
        // next opening.
        Assert.Equal(0, debug.clicked);
        s.Game.StepSeconds(0.7f);
        debug.Hide();
        s.Game.StepSeconds(0.7f);
        Assert.False(panel.gameObject.activeSelf);
        // Hiding the canvas closes the panel alone; if the corner button went too, nothing on
        // screen could open the panel again.
        Assert.True(debug.Views[0].Displayed);
        Assert.True(debug.gameObject.activeSelf);
    }

    [Fact]
    public void The_debug_controls_map_to_fixed_multiples_of_the_defaults_captured_at_the_panel_start()
    {
        using var s = new ScreensWorld();
        var spawner = s.Game.Level.GetComponent<EnemyWaveSpawner>()!;
        // Set before the panel opens, because the panel captures the wave rates as its defaults
        // when it starts. Two different rates show that each wave is scaled from its own.
        spawner.waves = [new EnemyWaveSpawner.Wave { rate = 1f }, new EnemyWaveSpawner.Wave { rate = 5f }];
        for (var i = 0; i < 6; i++) s.Debug.ClickButtonHandler();
        // The panel needs this frame to start and capture its defaults; the ranges below are read
        // after it and before the first change.
        s.Game.Step();
        var view = (UIDebugView)s.Debug.Views[1];
        var controller = s.Game.Player.CharacterController!;
        var obesity = s.Game.Player.GetComponent<Obesity>()!;
        var speeds = obesity.characterSpeedRange;
        var rates = obesity.animatorMultiplierSpeedRange;
        var fire = s.Game.Player.GetComponentInChildren<FireAction>(true)!;

        // This control runs backwards, from 2.5 times the default at 0 down to 0.25 at 1. The
        // middle gives 1.375, and the wave with rate 5 reaches 12.5 at 0.
        view.OnEnemiesChanged(1f);
        Assert.Equal([0.25f, 1.25f], spawner.waves.Select(w => w.rate));
        view.OnEnemiesChanged(0.5f);
        Assert.Equal(1.375f, spawner.waves[0].rate, 5);
        view.OnEnemiesChanged(0f);
        Assert.Equal(12.5f, spawner.waves[1].rate, 5);

        // Both ends of both ranges, always from the captured defaults; the body size then drives the controller.
        foreach (var (value, factor) in new[] { (1f, 2f), (0.5f, 1.25f), (0f, 0.5f) })
        {
            // The factor is 0.5 + 1.5 * value. Were it applied to the current range instead of the
            // default, the second pass would give 2 * 1.25 = 2.5 times the default and fail.
            view.OnMovementSpeedChanged(value);
            Assert.Equal(speeds.X * factor, obesity.characterSpeedRange.X, 4);
            Assert.Equal(speeds.Y * factor, obesity.characterSpeedRange.Y, 4);
            Assert.Equal(rates.X * factor, obesity.animatorMultiplierSpeedRange.X, 4);
            Assert.Equal(rates.Y * factor, obesity.animatorMultiplierSpeedRange.Y, 4);
        }
        view.OnMovementSpeedChanged(0.5f);
        // The controller takes its speed from the range during a frame, not when the control
        // changes.
        s.Game.Step();
        Assert.Equal(speeds.Y * 1.25f, controller.MaxStableMoveSpeed, 4); // at full health the top of the range

        // The cooldown is a fixed figure, 0.5 - 0.45 * value, and not a multiple of a default: 0.5
        // gives 0.275.
        foreach (var (value, cooldown) in new[] { (1f, 0.05f), (0f, 0.5f), (0.5f, 0.275f) })
        {
            view.OnRateOfFireChanged(value);
            Assert.Equal(cooldown, fire.ShotCooldown, 5);
        }

        view.OnSkinSelected(2);
        Assert.Same(view.playerSkinMaterials[2], s.Game.Player.MainRenderer!.sharedMaterials[0]);
    }

    [Fact]
    public void Hiding_the_game_ui_stops_level_ups_and_hides_the_hud_and_the_stick_s_look_and_showing_brings_them_back()
    {
        using var s = new ScreensWorld();
        s.Play();
        for (var i = 0; i < 6; i++) s.Debug.ClickButtonHandler();
        s.Game.Step();
        var view = (UIDebugView)s.Debug.Views[1];
        view.OnEnableUI(false);
        s.Game.StepSeconds(0.7f);
        Assert.False(s.Gameplay.gameObject.activeSelf);
        Assert.False(s.Game.Player.PlayerLevel!.isEnable);
        // Inactive images are included, and the same array is checked again after showing, so each
        // image must get its colour back.
        var images = s.Joystick.GetComponentsInChildren<Image>(includeInactive: true);
        Assert.NotEmpty(images);
        Assert.All(images, i => Assert.Equal(0f, i.color.a));
        Assert.True(s.Joystick.gameObject.activeSelf); // unseen, it still steers

        view.OnEnableUI(true);
        Assert.True(s.Hud.Displayed);
        Assert.True(s.Game.Player.PlayerLevel.isEnable);
        Assert.All(images, i => Assert.Equal(Color.white, i.color));
    }
}
