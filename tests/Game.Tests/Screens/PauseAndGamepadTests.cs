/*
 * Checks the pause panel and gamepad control of the menus. Input enters through the world host as
 * key, focus or pointer state, and the game reads it on its next step. Pausing sets the time scale
 * to 0, which holds the match while the interface's fades carry on in real time. The tests
 * therefore step through real seconds and check both sides: what must stand still and what must
 * still move.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.InputSystem;
using Engine.UI;
using Quillmere.Core;
using Quillmere.FrameworkUI.HyperCasual;

namespace Game.Tests.Screens;

// Level-ups opened by other tests' burgers (a class-wide death event) would pause these matches.
[Collection(Game.Tests.Core.EnemyDeaths.Name)]
public class PauseAndGamepadTests
{
    static GamePause Pause(ScreensWorld s) => s.Ui.GetComponent<GamePause>()!;
    /// <summary>
    /// Read again on each call, because a restart replaces the interface and its panels.
    /// </summary>
    static UIPauseView PanelOf(ScreensWorld s) => (UIPauseView)Pause(s).pauseCanvas!.Views[0];

    /// <summary>
    /// A full key stroke takes two steps, one with the key down and one with it up. Without the
    /// release, a later press of the same key would not count as a new one.
    /// </summary>
    static void Press(ScreensWorld s, KeyCode key)
    {
        var host = WorldHost.For(s.Game.World);
        host.SetKey(key, true);
        s.Game.Step();
        host.SetKey(key, false);
        s.Game.Step();
    }

    [Fact]
    public void Esc_pauses_the_match_stopping_scaled_time_while_the_panel_fades_in_on_real_time_and_Esc_resumes()
    {
        using var s = new ScreensWorld();
        s.Play();
        s.Game.StepSeconds(6f); // a few burgers on their way
        Press(s, KeyCode.Escape);
        Assert.True(Pause(s).IsPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(PanelOf(s).Displayed);

        // Copies the list, so the same enemies are compared before and after even if the factory's
        // own list changes.
        var enemies = s.Game.Factory.Enemies.ToArray();
        Assert.NotEmpty(enemies);
        var before = enemies.Select(e => e.transform.position).ToArray();
        var spawned = s.Game.World.Stats.Get(MatchFigures.EnemiesSpawned);
        // The exact clock is compared for equality, so even a tiny advance of scaled time during
        // the 3 real seconds would fail.
        var clock = s.Game.World.TimeState.timeExact;
        s.Game.StepSeconds(3f);
        Assert.Equal(before, enemies.Select(e => e.transform.position).ToArray()); // burgers hold still
        Assert.Equal(spawned, s.Game.World.Stats.Get(MatchFigures.EnemiesSpawned)); // the waves hold
        Assert.Equal(clock, s.Game.World.TimeState.timeExact);
        Assert.Equal(1f, PanelOf(s).GetComponent<CanvasGroup>()!.alpha, 3); // the fade ran on real time

        Press(s, KeyCode.Escape);
        Assert.False(Pause(s).IsPaused);
        Assert.Equal(1f, Time.timeScale);
        s.Game.StepSeconds(1f);
        Assert.False(PanelOf(s).Displayed);
        // The check above shows the burgers held still; this one shows that resuming sets them
        // moving again. Enemies that have died meanwhile are left out.
        Assert.NotEqual(before, enemies.Where(e => e.IsAlive()).Select(e => e.transform.position).Take(before.Length).ToArray());
    }

    /// <summary>
    /// Walks one world through three states that must refuse a pause: main menu, open upgrades
    /// popup and game over. The popup has already stopped time itself, so a pause on top of it
    /// would mean two owners of the time scale.
    /// </summary>
    [Fact]
    public void No_pause_before_the_match_while_the_upgrades_popup_is_open_or_after_game_over()
    {
        using var s = new ScreensWorld();
        Press(s, KeyCode.Escape);
        Assert.False(Pause(s).IsPaused); // the main menu

        s.Play();
        s.Gameplay.ShowPlayerUpgradesPopup();
        Press(s, KeyCode.Escape);
        Assert.False(Pause(s).IsPaused);
        Assert.False(PanelOf(s).Displayed);
        // Closes the popup and restores time first, so the last refusal can only come from the
        // game being over.
        s.Gameplay.HidePlayerUpgradesPopup();
        Assert.Equal(1f, Time.timeScale);

        s.KillPlayer();
        s.Game.Step();
        Press(s, KeyCode.Escape);
        Assert.False(Pause(s).IsPaused);
    }

    /// <summary>
    /// Losing the focus pauses, but getting it back must not resume: the player has to do that.
    /// </summary>
    [Fact]
    public void Losing_the_focus_pauses_and_getting_it_back_leaves_the_game_paused()
    {
        using var s = new ScreensWorld();
        s.Play();
        var host = WorldHost.For(s.Game.World);
        host.SetFocused(false);
        s.Game.Step();
        Assert.True(Pause(s).IsPaused);
        host.SetFocused(true);
        s.Game.StepSeconds(0.5f);
        Assert.True(Pause(s).IsPaused);
        Assert.Equal(0f, Time.timeScale);
    }

    /// <summary>
    /// The restart is tapped while time stands at 0, so the reload itself has to bring the time
    /// scale back to 1 or the new match would start frozen.
    /// </summary>
    [Fact]
    public void The_panels_restart_reloads_the_scene_at_time_scale_1()
    {
        using var s = new ScreensWorld();
        s.Play();
        Press(s, KeyCode.Escape);
        s.Game.StepSeconds(0.5f);
        s.Tap("Restart Button");
        // The tap only asks for the restart; the scene is rebuilt by the time this step is over.
        s.Game.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(s.Ui.MainMenuCanvas!.Views[0].Displayed);
        Assert.Equal(1, s.Game.World.Stats.Get(MatchFigures.Restarts));
    }

    /// <summary>
    /// Plays through menu, pause and game over with the gamepad alone. The focus must move to the
    /// first button of whichever screen is showing, since there is no pointer to pick one.
    /// </summary>
    [Fact]
    public void The_gamepads_A_presses_the_focused_button_and_the_dpad_moves_the_focus()
    {
        using var s = new ScreensWorld();
        var presser = s.Ui.GetComponent<GamepadButtonPresser>()!;
        Assert.Equal("Play Button", presser.FocusedButton!.gameObject.name); // the menu's first button
        Press(s, KeyCode.GamepadSouth);
        // Waits for the menu's fade-out before the HUD is checked.
        s.Game.StepSeconds(0.7f);
        Assert.True(s.Hud.Displayed); // the match started

        Press(s, KeyCode.GamepadStart);
        Assert.True(Pause(s).IsPaused);
        s.Game.StepSeconds(0.5f);
        Assert.Equal("Resume Button", presser.FocusedButton!.gameObject.name);
        Press(s, KeyCode.GamepadDpadDown);
        Assert.Equal("Restart Button", presser.FocusedButton!.gameObject.name);
        // Moves the focus back from Restart to Resume, so the press below resumes the match
        // instead of restarting it.
        Press(s, KeyCode.GamepadDpadUp);
        Press(s, KeyCode.GamepadSouth);
        Assert.False(Pause(s).IsPaused);

        // The level-failed panel's only button, restart.
        s.KillPlayer();
        // Covers the 1.5 s delay before the panel appears, and its fade.
        s.Game.StepSeconds(2.5f);
        Press(s, KeyCode.GamepadSouth);
        s.Game.Step();
        Assert.Equal(1, s.Game.World.Stats.Get(MatchFigures.Restarts));
    }
}
