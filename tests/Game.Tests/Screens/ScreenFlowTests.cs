/*
 * Checks which screens are showing at each stage: main menu, match, upgrades popup, level failed
 * and restart. ScreensWorld builds the scene, and the tests start a match, kill the player or tap
 * buttons, then step far enough for delays and fades to finish. An active object and a displayed
 * view are checked separately, because a view can be on its way out while its object is still
 * active.
 */
using Engine;
using Engine.UI;
using Quillmere.Core;
using Quillmere.FrameworkUI.HyperCasual;

namespace Game.Tests.Screens;

public class ScreenFlowTests
{
    [Fact]
    public void Only_the_main_menu_is_up_at_the_start_with_its_fixed_title_and_the_hud_reads_level_1_with_an_empty_bar()
    {
        using var s = new ScreensWorld();
        Assert.True(s.Ui.MainMenuCanvas!.gameObject.activeSelf);
        Assert.True(s.Ui.MainMenuCanvas.Views[0].Displayed);
        Assert.False(s.Gameplay.gameObject.activeSelf);
        Assert.False(s.Ui.levelFailedCanvas!.gameObject.activeSelf);
        Assert.False(s.Ui.levelCompletedCanvas!.gameObject.activeSelf);
        Assert.False(s.Ui.settingsCanvas!.gameObject.activeSelf);
        Assert.False(s.Joystick.gameObject.activeSelf);
        // The menu's title is fixed text with two spaces and two digits; the HUD's label is built
        // from the player's level, which is 0 here and shown as 1.
        Assert.Equal("LEVEL  01", ((UIMainMenuView)s.Ui.MainMenuCanvas.Views[0]).levelTitle!.text);
        Assert.Equal("LEVEL 1", s.Hud.levelTitle!.text);
        Assert.Equal(0f, s.Hud.levelProgress!.fillAmount);
    }

    [Fact]
    public void Tapping_play_swaps_the_menu_for_the_hud_and_the_stick_and_a_second_start_changes_nothing_more()
    {
        using var s = new ScreensWorld();
        s.Play();
        Assert.False(s.Ui.MainMenuCanvas!.gameObject.activeSelf); // faded out and switched off
        Assert.True(s.Hud.Displayed);
        Assert.True(s.Joystick.gameObject.activeSelf);
        Assert.False(s.Popup.Displayed);

        // Starts the game directly, since the play button is gone, then waits as long as a menu
        // fade takes so that any late change would show.
        s.Game.Level.StartGame();
        s.Game.StepSeconds(0.7f);
        Assert.False(s.Ui.MainMenuCanvas.gameObject.activeSelf);
        Assert.True(s.Hud.Displayed);
        Assert.True(s.Joystick.gameObject.activeSelf);
    }

    /// <summary>
    /// The time scale 0 case is the telling one: a delay counted in scaled time would never end,
    /// and the panel would not appear.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_level_failed_panel_comes_1_5_real_seconds_after_death_whatever_the_time_scale(float timeScale)
    {
        using var s = new ScreensWorld();
        s.Play();
        Time.timeScale = timeScale;
        s.KillPlayer();
        s.Game.Step();
        Assert.False(s.Joystick.gameObject.activeSelf);
        Assert.False(s.Hud.Displayed);
        // 1.4 s is just short of the 1.5 s delay and the next 0.2 s takes it past, so the delay is
        // bounded from both sides.
        s.Game.StepSeconds(1.4f);
        Assert.False(s.Ui.levelFailedCanvas!.gameObject.activeSelf);
        s.Game.StepSeconds(0.2f);
        Assert.True(s.LevelFailed.Displayed);
        Assert.True(s.Ui.levelFailedCanvas.gameObject.activeSelf);
        Assert.Equal("LEVEL  01", ((UILevelFailedView)s.LevelFailed).levelTitle!.text);
    }

    [Fact]
    public void Restart_tapped_on_the_panel_rebuilds_the_scene_with_a_fresh_interface_and_counts_a_restart()
    {
        using var s = new ScreensWorld();
        // Kept to compare with later: s.Ui gives the current interface, which is a different
        // object after the restart.
        var firstUi = s.Ui;
        s.Play();
        s.KillPlayer();
        s.Game.StepSeconds(2.2f); // 1.5 s delay, then the panel's fade
        s.Tap("Level Failed Button");
        s.Game.Step();
        Assert.False(firstUi.IsAlive());
        Assert.NotSame(firstUi, s.Ui);
        Assert.True(s.Ui.MainMenuCanvas!.Views[0].Displayed);
        Assert.Equal(1, s.Game.World.Stats.Get(MatchFigures.Restarts));
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Time is stopped from the moment the popup opens, so a tween on scaled time would leave it
    /// invisible and the player stuck in the pause. Alpha and scale must both reach 1 within 0.7
    /// real seconds.
    /// </summary>
    [Fact]
    public void The_popup_grows_in_while_the_game_is_paused_because_the_interface_tweens_run_on_real_time()
    {
        using var s = new ScreensWorld();
        s.Play();
        s.Gameplay.ShowPlayerUpgradesPopup();
        Assert.Equal(0f, Time.timeScale);
        s.Game.StepSeconds(0.7f);
        Assert.Equal(1f, s.Popup.Content!.GetComponent<CanvasGroup>()!.alpha, 3);
        Assert.Equal(1f, s.Popup.Content.localScale.X, 3);
    }
}
