/*
 * Wraps a GameWorld for the screen tests, with typed shortcuts to its canvases and views and taps
 * that go through the host's pointer input. The constructor steps one frame before any shortcut is
 * used. The shortcuts look their target up again on each access and cast it, so a changed scene
 * layout shows up as a failed cast or a null. Whoever creates this object must dispose it, which
 * disposes the game.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Quillmere.Autoplay;
using Quillmere.Core;
using Quillmere.FrameworkUI;
using Quillmere.FrameworkUI.HyperCasual;

namespace Game.Tests.Screens;

/// <summary>The real gameplay scene with its interface, and a finger that taps its buttons by name.</summary>
public sealed class ScreensWorld : IDisposable
{
    public readonly GameWorld Game;

    public ScreensWorld(int seed = 1)
    {
        Game = new GameWorld(seed);
        Game.Step();
    }

    public UIManager Ui => Object.FindAnyObjectByType<UIManager>()!;
    public UIGameplayCanvas Gameplay => (UIGameplayCanvas)Ui.GameplayCanvas!;
    public UIGameplayView Hud => (UIGameplayView)Gameplay.mainView!;
    public UIPlayerUpgradesPopup Popup => Gameplay.playerUpgradesPopup!;
    public UIBaseView LevelFailed => Ui.levelFailedCanvas!.Views[0];
    public UISettingsView Settings => (UISettingsView)Ui.settingsCanvas!.Views[0];
    public UIDebugCanvas Debug => Ui.GetComponentInChildren<UIDebugCanvas>(includeInactive: true)!;
    public Canvas Joystick => Ui.JoystickCanvas!;

    public UIButton Button(string name) =>
        Ui.GetComponentsInChildren<UIButton>(includeInactive: true).First(b => b.gameObject.name == name);

    /// <summary>Pointer down over the element's centre in one frame, up in the next, as a finger would.</summary>
    public void Tap(RectTransform target)
    {
        // The centre is read once and used for both press and release, so an element still in
        // transition may move away from the finger; let transitions end first.
        var at = ScreenTapper.ScreenCentre(target);
        WorldHost.For(Game.World).SetPointer(ScreenTapper.PointerId, at, true);
        Game.Step();
        WorldHost.For(Game.World).SetPointer(ScreenTapper.PointerId, at, false);
        Game.Step();
    }

    public void Tap(string buttonName) => Tap((RectTransform)Button(buttonName).transform);

    public void Play()
    {
        Tap("Play Button");
        // Gives the menu's transition time to end before the caller goes on.
        Game.StepSeconds(0.7f);
    }

    /// <summary>
    /// Goes through Health, so what the game ties to the player's death runs as well.
    /// </summary>
    public void KillPlayer() => Game.Player.GetComponent<Health>()!.InflictDamage(new MeleeDamage(1000f, null));

    public void Dispose() => Game.Dispose();
}
