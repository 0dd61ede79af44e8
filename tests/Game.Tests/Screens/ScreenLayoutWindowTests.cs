/*
 * Plays one session of the gameplay scene in a window and checks it from a per-frame callback, not
 * from the test body. A table of stages names the frame on which each screen is measured; the
 * callback shows the screen some frames before that, then compares its buttons' boxes with
 * Screen.safeArea. The stages share one UIManager, so each starts from what the one before left on
 * screen and their order matters. Layout problems are collected in a list and asserted after the
 * window has closed, so one run can report several.
 */
using System.Numerics;
using Engine;
using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.UI;
using Quillmere.Core;
using Quillmere.FrameworkUI;
using Quillmere.FrameworkUI.HyperCasual;

namespace Game.Tests.Screens;

// Opens the real window at a phone size, a tall phone with a notch-like safe area and a landscape desktop
// size, shows each screen in turn and checks that every button of it lies inside the safe part of the
// window. With QUILLMERE_SCREENS_DIR set it also saves a screenshot of each screen there.
[Collection("Game runs")]
public sealed class ScreenLayoutWindowTests
{
    /// <summary>
    /// Frame is the frame of measuring, not of showing. Buttons is a function so that it runs on
    /// that frame and sees what is active then.
    /// </summary>
    sealed record Stage(string Name, int Frame, Action<UIManager> Show, Func<UIManager, IEnumerable<RectTransform>> Buttons);

    static IEnumerable<RectTransform> ButtonsOf(Component under) =>
        under.GetComponentsInChildren<UIButton>().Where(b => b.gameObject.activeInHierarchy).Select(b => (RectTransform)b.transform);

    /// <summary>
    /// Frames are 60 apart and screens are shown 50 frames early, so a stage opens 10 frames after
    /// the previous one was measured: settings is measured at 80 and popup is shown at 90. Closer
    /// frames would let a screen open before its predecessor was measured.
    /// </summary>
    static readonly Stage[] Stages =
    [
        new("menu", 20, _ => { }, ui => ButtonsOf(ui.MainMenuCanvas!).Concat(ButtonsOf(ui.GetComponentInChildren<UIDebugCanvas>()!))),
        new("settings", 80, ui => ui.ShowSettings(), ui => ButtonsOf(ui.settingsCanvas!)),
        new("popup", 140, ui =>
        {
            ui.settingsCanvas!.Hide();
            Object.FindAnyObjectByType<Level>()!.StartGame();
            ((UIGameplayCanvas)ui.GameplayCanvas!).ShowPlayerUpgradesPopup();
        }, ui => ButtonsOf(ui.GameplayCanvas!)),
        // Mid-match with a finger on the stick, which sits under the HUD and must answer anywhere below it.
        new("hud", 200, ui =>
        {
            ((UIGameplayCanvas)ui.GameplayCanvas!).HidePlayerUpgradesPopup();
        }, ui => ButtonsOf(ui.GameplayCanvas!)),
        new("failed", 260, ui =>
        {
            // What game over leaves on screen: the gameplay canvas and the stick gone, the panel up.
            ui.GameplayCanvas!.Hide();
            ui.JoystickCanvas!.gameObject.SetActive(false);
            ui.levelFailedCanvas!.Show();
        }, ui => ButtonsOf(ui.levelFailedCanvas!)),
        new("debug", 320, ui =>
        {
            ui.levelFailedCanvas!.Hide();
            var debug = ui.GetComponentInChildren<UIDebugCanvas>()!;
            for (var i = 0; i < UIDebugCanvas.PressesToOpen; i++) debug.ClickButtonHandler();
        }, ui => ButtonsOf(ui.GetComponentInChildren<UIDebugCanvas>()!)),
        new("pause", 380, ui =>
        {
            ui.GetComponentInChildren<UIDebugCanvas>()!.Hide();
            ui.levelFailedCanvas!.Hide();
            // The failed stage hid the gameplay canvas, so it is brought back before the pause
            // screen is laid over it.
            ui.GameplayCanvas!.Show();
            ui.GetComponent<GamePause>()!.Pause();
        }, ui => ButtonsOf(ui.GetComponent<GamePause>()!.pauseCanvas!)),
    ];

    const int ShowLead = 50; // frames between showing a screen and measuring it: every transition has ended

    [WindowTheory]
    [InlineData(540, 960, 0, 0)]
    [InlineData(1080, 2340, 100, 100)]
    [InlineData(1280, 720, 0, 0)]
    public void Every_button_of_every_screen_lies_inside_the_safe_part_of_the_window(int width, int height, int insetTop, int insetBottom)
    {
        Product.Start();
        var world = new World(3);
        world.MakeCurrent();
        Scenes.Register(world);
        world.LoadSceneNow(Scenes.Gameplay);
        var shots = Environment.GetEnvironmentVariable("QUILLMERE_SCREENS_DIR");
        var failures = new List<string>();
        var measured = new List<string>();
        var frame = 0;
        // Hands a file path from the per-frame callback to the after-draw hook, which saves the
        // picture once the frame is drawn and then clears the path, so a stage is saved once.
        string? shotDue = null;
        var capture = new AfterDrawHook(() =>
        {
            if (shotDue is null) return;
            ScreenCapture.SavePng(shotDue);
            shotDue = null;
        });

        void PerFrame(World w)
        {
            var host = WorldHost.For(w);
            capture.Attach(host);
            frame++;
            var ui = Object.FindAnyObjectByType<UIManager>()!;
            // The finger: down a quarter of the way up the window, then dragged right, held over the hud stage.
            var finger = new Vector2(width * 0.5f, height * 0.25f);
            if (frame == 160) host.SetPointer(7, finger, true);
            // The drag takes 20 frames to cover 8 percent of the width: in a 540 pixel window the
            // finger is 21.6 pixels along at frame 170 and 43.2 at frame 180, where it stays.
            if (frame is > 160 and <= 180) host.SetPointer(7, finger + new Vector2(width * 0.08f, 0f) * ((frame - 160) / 20f), true);
            // Checked after the drag has ended at frame 180 and before the finger lifts at 202.
            // The failure is recorded rather than thrown, so the later stages still run.
            if (frame == 195)
            {
                var stick = ui.JoystickCanvas!.GetComponentInChildren<Joystick>()!;
                if (!stick.isPressed || stick.Horizontal <= 0.2f) failures.Add($"stick pressed {stick.isPressed} x {stick.Horizontal} active {stick.gameObject.activeInHierarchy} at {finger}");
            }
            // Lifted only after the hud stage is measured at 200, and before the failed stage
            // switches the stick off at 210.
            if (frame == 202) host.SetPointer(7, finger, false);
            foreach (var stage in Stages)
            {
                // A stage measured within the first ShowLead frames has no frame early enough:
                // menu, at 20, would need frame -30, so it is shown on frame 1.
                if (frame == stage.Frame - ShowLead || (stage.Frame <= ShowLead && frame == 1)) stage.Show(ui);
                if (frame != stage.Frame) continue;
                var safe = Screen.safeArea;
                // The boxes mean nothing if the window did not get the requested size, so this
                // stops the run at once.
                Assert.Equal((width, height), (Screen.width, Screen.height));
                var buttons = stage.Buttons(ui).ToList();
                // An empty list would pass the box check without testing anything, so it counts as
                // a failure, except for the hud, which may have no buttons during play.
                if (buttons.Count == 0 && stage.Name != "hud") failures.Add($"{stage.Name}: no buttons shown");
                foreach (var rt in buttons)
                {
                    var box = ScreenBox(rt);
                    measured.Add($"{stage.Name}/{rt.gameObject.name}");
                    // Half a pixel of slack absorbs rounding: with a safe edge at 0, a box
                    // starting at -0.4 passes and one at -0.6 fails.
                    if (box.xMin < safe.xMin - 0.5f || box.yMin < safe.yMin - 0.5f || box.xMax > safe.xMax + 0.5f || box.yMax > safe.yMax + 0.5f)
                        failures.Add($"{stage.Name}/{rt.gameObject.name} at {box} leaves the safe area {safe} of {width} x {height}");
                }
                if (shots is not null) shotDue = Path.Combine(shots, $"{stage.Name}_{width}x{height}.png");
            }
        }

        // The last stage in the table must have the highest frame, since it sets the length of the
        // run: 380 + 2 = 382 frames, which leaves time for its screenshot.
        var options = new HostOptions { Frames = Stages[^1].Frame + 2, WindowWidth = width, WindowHeight = height, SafeInsetTop = insetTop, SafeInsetBottom = insetBottom };
        Assert.Equal(0, WindowHost.Run(world, options, out _, perFrame: PerFrame));
        Assert.Empty(failures);
        // These names show that the expected buttons really were measured; the empty failure list
        // alone would not reveal a button missing from a screen that has others.
        Assert.Contains("popup/Upgrade Unit(Clone)", measured);
        Assert.Contains("failed/Level Failed Button", measured);
        Assert.Contains("menu/Play Button", measured);
        Assert.Contains("settings/Sound Button", measured);
    }

    /// <summary>
    /// Takes the smallest and largest world corners and converts those two points to screen pixels,
    /// so a rotated element gets the upright box around it. The forced update comes first so that
    /// the corners reflect the current layout.
    /// </summary>
    static Rect ScreenBox(RectTransform rt)
    {
        rt.ForceUpdateRectTransforms();
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var canvas = rt.gameObject.GetComponentInParent<Canvas>(includeInactive: true)!;
        var min = canvas.CanvasToScreenPoint(new Vector2(corners.Min(c => c.X), corners.Min(c => c.Y)));
        var max = canvas.CanvasToScreenPoint(new Vector2(corners.Max(c => c.X), corners.Max(c => c.Y)));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }
}

static class Product
{
    /// <summary>
    /// The engine's class is also called Product, so the call is fully qualified; a bare Product
    /// here would mean this class.
    /// </summary>
    public static void Start() => Engine.Services.Product.Start(GameIdentity.Quillmere);
}

/// <summary>A theory that opens a window: skipped, saying why, where no display is available.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The display is probed when the attribute is constructed, before the test body runs. Skip
    /// stays unset when a display is found, and the theory then runs normally.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (!Display.IsAvailable(out var reason))
            Skip = $"Windowed test skipped: {reason}. Run it under a display, e.g. xvfb-run -a dotnet test.";
    }
}
