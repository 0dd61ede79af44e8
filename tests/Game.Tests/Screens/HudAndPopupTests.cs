/*
 * Checks the match HUD and the upgrades popup: level label, experience bar, level-up reports,
 * choosing an upgrade and the pause that lasts while the popup is open. Level-ups are mostly
 * driven by setting the player level's fields and calling the HUD's handlers directly, so no kills
 * are needed. The popup is opened through the gameplay canvas, which also stops time; a choice
 * raises one upgrade, restores the time scale and starts the hide. Opening it again allows a new
 * choice.
 */
using Engine;
using Engine.Services;
using Quillmere.Core;
using Quillmere.FrameworkUI.HyperCasual;

namespace Game.Tests.Screens;

public class HudAndPopupTests
{
    /// <summary>Notes, at each design event, what the screen showed at that moment.</summary>
    sealed class WitnessAnalytics(Func<string> look) : IAnalytics
    {
        public readonly List<string> Seen = new();
        public void Initialize() { }
        /// <summary>
        /// The screen is read inside the call, so the recorded text proves what had already been
        /// updated when the event was sent.
        /// </summary>
        public void DesignEvent(string id) => Seen.Add(id + " while " + look());
    }

    /// <summary>
    /// Lets the level lookup be passed as a method group to Select and used in the assertions.
    /// </summary>
    static int LevelOf(Upgrade u) => UpgradeLevel.Of(u);

    /// <summary>
    /// The order is the point of this test: label, bar, popup and pause must all be done before the
    /// report goes out. Levels count from 0 inside and from 1 on screen and in reports, so level 1
    /// gives "LEVEL 2" and levelUp_2.
    /// </summary>
    [Fact]
    public void A_level_up_writes_the_label_empties_the_bar_opens_the_paused_popup_then_reports_the_level_reached()
    {
        using var s = new ScreensWorld();
        s.Play();
        var playerLevel = s.Game.Player.PlayerLevel!;
        var witness = new WitnessAnalytics(() => $"{s.Hud.levelTitle!.text}, bar {s.Hud.levelProgress!.fillAmount}, popup {s.Popup.Displayed}, scale {Time.timeScale}");
        using (Analytics.Use(witness))
        {
            // The counter has just completed level 0: the bar was full for an instant, then reset.
            playerLevel.exp = 3;
            playerLevel.maxExp = 3;
            // 3 of 3 experience fills the bar to 1; the level-up below must bring it back to 0 of
            // 4.
            s.Hud.PlayerLevel_OnExpChanged(playerLevel, EventArgs.Empty);
            Assert.Equal(1f, s.Hud.levelProgress!.fillAmount);
            playerLevel.level = 1;
            playerLevel.exp = 0;
            playerLevel.maxExp = 4;
            s.Hud.PlayerLevel_OnLevelUp(playerLevel, EventArgs.Empty);
        }
        Assert.Equal(["player:levelUp_2 while LEVEL 2, bar 0, popup True, scale 0"], witness.Seen);
    }

    /// <summary>
    /// The same report appears twice because the reload creates a new player level starting at 0. A
    /// reporter that remembered the last level sent across matches would drop the second one.
    /// </summary>
    [Fact]
    public void A_new_match_after_restart_starts_the_reports_again_from_level_2()
    {
        using var s = new ScreensWorld();
        s.Play();
        var first = s.Game.Player.PlayerLevel!;
        first.level = 1;
        s.Hud.PlayerLevel_OnLevelUp(first, EventArgs.Empty);
        s.Game.Reload();
        // The reload takes effect during this step, so the new player and HUD may only be fetched
        // after it.
        s.Game.Step();
        var second = s.Game.Player.PlayerLevel!;
        Assert.NotSame(first, second);
        Assert.Equal("LEVEL 1", s.Hud.levelTitle!.text);
        second.level = 1;
        s.Hud.PlayerLevel_OnLevelUp(second, EventArgs.Empty);
        Assert.Equal(["player:levelUp_2", "player:levelUp_2"], s.Game.Analytics.Events);
        Assert.Equal(2, s.Game.Analytics.Initializations);
    }

    /// <summary>
    /// The second level-up arrives while the popup is already open. It must still be reported and
    /// shown on the label, but the list stays at three units instead of growing to six.
    /// </summary>
    [Fact]
    public void Two_level_ups_in_a_row_report_both_levels_but_offer_one_choice()
    {
        using var s = new ScreensWorld();
        s.Play();
        var playerLevel = s.Game.Player.PlayerLevel!;
        playerLevel.level = 1;
        s.Hud.PlayerLevel_OnLevelUp(playerLevel, EventArgs.Empty);
        playerLevel.level = 2;
        s.Hud.PlayerLevel_OnLevelUp(playerLevel, EventArgs.Empty);
        Assert.Equal(["player:levelUp_2", "player:levelUp_3"], s.Game.Analytics.Events);
        Assert.Equal(3, s.Popup.Units.Count);
        Assert.Equal("LEVEL 3", s.Hud.levelTitle!.text);
    }

    [Fact]
    public void The_popup_lists_the_upgrades_in_order_with_english_names_levels_and_icons()
    {
        using var s = new ScreensWorld();
        s.Play();
        s.Gameplay.ShowPlayerUpgradesPopup();
        var upgrades = s.Game.Player.PlayerUpgrades!.Upgrades;
        Assert.Equal(upgrades, s.Popup.Units.Select(u => u.Upgrade));
        Assert.Equal(["Sharper Shots", "Orbiting Blades", "Homing Kisses"], s.Popup.Units.Select(u => u.title!.text));
        // A unit shows the level the choice would lead to, so an upgrade still at level 0 reads
        // "Level 1".
        Assert.All(s.Popup.Units, u => Assert.Equal("Level 1", u.levelLabel!.text));
        Assert.All(s.Popup.Units, u => Assert.Same(u.Upgrade!.Settings!.Icon, u.icon!.sprite));
        Assert.All(s.Popup.Units, u => Assert.NotNull(u.icon!.sprite));
    }

    /// <summary>
    /// Follows one choice from the tap to the next opening. The level, the time scale and the
    /// displayed flag change at once, while the popup's object stays active until the hide tween
    /// ends.
    /// </summary>
    [Fact]
    public void A_tapped_unit_raises_its_upgrade_once_resumes_the_game_at_once_and_the_popup_takes_no_second_choice()
    {
        using var s = new ScreensWorld();
        s.Play();
        s.Gameplay.ShowPlayerUpgradesPopup();
        // Gives the grow-in tween time to finish, so the unit is at full size where the tap lands.
        // Tweens run on real time, so this works while the game is paused.
        s.Game.StepSeconds(0.7f);
        var upgrades = s.Game.Player.PlayerUpgrades!.Upgrades;
        var orbit = s.Popup.Units[1];
        // Captured before the tap, because the popup's unit list is emptied as soon as the choice
        // is made.
        var others = s.Popup.Units.Where(u => u != orbit).Select(u => u.Upgrade!).ToArray();

        s.Tap((Engine.UI.RectTransform)orbit.transform);
        Assert.Equal(1, LevelOf(orbit.Upgrade!));
        Assert.All(others, u => Assert.Equal(0, LevelOf(u)));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(s.Popup.Displayed);
        Assert.Empty(s.Popup.Units); // the units go as the hide begins

        // A second press in the same opening (the lock holds until the next opening).
        orbit.ClickedGetButtonHandler();
        Assert.Equal(1, LevelOf(upgrades[1]));
        Assert.Equal(1, s.Game.World.Stats.Get(MatchFigures.UpgradesChosen));

        // The hide has ended by now, so the popup's object is switched off while the HUD stays up.
        s.Game.StepSeconds(0.7f);
        Assert.False(s.Gameplay.playerUpgradesPopup!.gameObject.activeSelf);
        Assert.True(s.Hud.Displayed);
        s.Gameplay.ShowPlayerUpgradesPopup();
        // The orbit upgrade is at level 1 after the first choice, so its unit now offers level 2.
        // The next click shows that the lock was released by this opening.
        Assert.Equal("Level 2", s.Popup.Units[1].levelLabel!.text);
        s.Popup.Units[0].ClickedGetButtonHandler();
        Assert.Equal(1, LevelOf(upgrades[0]));
    }

    /// <summary>
    /// The popup still covers the screen while it shrinks, yet it must no longer catch pointers, or
    /// the player could not steer right after choosing.
    /// </summary>
    [Fact]
    public void Right_after_the_choice_a_finger_reaches_the_stick_through_the_closing_popup()
    {
        using var s = new ScreensWorld();
        s.Play();
        s.Gameplay.ShowPlayerUpgradesPopup();
        s.Game.StepSeconds(0.7f);
        s.Tap((Engine.UI.RectTransform)s.Popup.Units[0].transform);
        Assert.True(s.Popup.gameObject.activeSelf); // still shrinking away
        var host = Engine.Hosting.WorldHost.For(s.Game.World);
        var stick = s.Joystick.GetComponentInChildren<Engine.UI.Joystick>()!;
        // Press and drag are in separate steps, so the stick sees a touch begin at x 540 and then
        // move 100 to the right.
        host.SetPointer(7, new System.Numerics.Vector2(540f, 480f), true);
        s.Game.Step();
        host.SetPointer(7, new System.Numerics.Vector2(640f, 480f), true);
        s.Game.Step();
        Assert.True(stick.isPressed);
        Assert.True(stick.Horizontal > 0.5f);
    }

    /// <summary>
    /// Invokes both buttons with no step between them, so the lock must close within the first
    /// click and not on a later frame. The result [1, 0, 0] shows that the first press wins.
    /// </summary>
    [Fact]
    public void Two_units_pressed_in_the_same_frame_give_one_level()
    {
        using var s = new ScreensWorld();
        s.Play();
        s.Gameplay.ShowPlayerUpgradesPopup();
        var units = s.Popup.Units.ToArray();
        units[0].getButton!.onClick.Invoke();
        units[2].getButton!.onClick.Invoke();
        Assert.Equal([1, 0, 0], s.Game.Player.PlayerUpgrades!.Upgrades.Select(LevelOf));
    }

    /// <summary>
    /// Opening goes through ShowPlayerUpgradesPopup on the gameplay canvas; calling Show on the
    /// popup itself must neither fill the list nor stop time.
    /// </summary>
    [Fact]
    public void The_plain_show_only_logs_and_leaves_the_popup_closed()
    {
        using var s = new ScreensWorld();
        s.Play();
        s.Popup.Show();
        Assert.False(s.Popup.Displayed);
        Assert.Empty(s.Popup.Units);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_burger_dying_after_the_player_was_despawned_levels_nobody_up()
    {
        using var s = new ScreensWorld();
        s.Play();
        var playerLevel = s.Game.Player.PlayerLevel!;
        // If the despawned player's counter were still listening, this kill would complete the
        // level and open the popup.
        playerLevel.exp = 2; // one kill short of a level
        s.KillPlayer();
        var enemy = s.Game.Factory.SpawnEnemy(EnemyTypes.BurgerSimple, new System.Numerics.Vector3(3f, 10f, 0f))!;
        enemy.health!.InflictDamage(new BulletDamage(1000f, null, null, null));
        s.Game.Step();
        // Only this player's own counter is asked: the burgers' death event is process-wide, so counters of
        // tests running beside this one hear this kill too.
        Assert.Equal(2, playerLevel.exp);
        Assert.Equal(0, playerLevel.level);
        Assert.False(s.Popup.Displayed);
    }
}
