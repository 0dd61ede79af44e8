// AutoplayBot: a test player for --autoplay. It plays only as a person would: it steers through the arrow
// keys, which the on-screen joystick reads like a person's keyboard, and it taps the screens' buttons with
// a pointer (the play button, one upgrade unit on every level-up, the restart button after game over, resume
// when the game is paused); it never calls game code to change state. It plays like a careful beginner: it looks again only a few times
// a second, keeps away from the burgers it notices nearby, goes for a heart when hurt, and otherwise strolls
// about the middle of the arena. Upgrades are taken in turn, one kind after the next.
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.InputSystem;
using Quillmere.Core;
using Quillmere.FrameworkUI;
using Quillmere.FrameworkUI.HyperCasual;

namespace Quillmere.Autoplay;

public sealed class AutoplayBot
{
    const float ReactionSeconds = 0.2f;
    const float StartDelaySeconds = 1f;
    // A person reads a screen before tapping; the popup and the panel also finish growing in by then.
    const float ReadSeconds = 0.8f;
    const float NoticeRadius = 9f;
    const float ArenaHalf = 18.5f;
    const float WallMargin = 3f;

    readonly int gameplayScene;
    Level? level;
    Player? player;
    Health? health;
    PickableItemGenerator? generator;
    UIManager? ui;
    readonly ScreenTapper tapper = new();
    int picks;
    float onScreen;
    object? screenSeen;
    float sinceStart;
    float sinceLook;
    Vector3 wanderTarget;
    float wanderLeft;
    Vector2 steer;

    public AutoplayBot(int gameplayScene) => this.gameplayScene = gameplayScene;

    /// <summary>Called by the host before every frame.</summary>
    public void BeforeFrame(World world)
    {
        var dt = world.TimeState.unscaledDeltaTime > 0 ? world.TimeState.unscaledDeltaTime : 1f / 60f;
        tapper.BeforeFrame(world);
        if (!level.IsAlive() && world.ActiveScene.buildIndex == gameplayScene) FindScene();
        if (!level.IsAlive()) { Press(world, Vector2.Zero); return; }
        sinceStart += dt;
        if (TapScreens(dt)) { Press(world, Vector2.Zero); return; }

        if (!player.IsAlive() && level!.characterFactory?.Player is { } spawned && spawned.IsAlive())
        {
            player = spawned;
            health = spawned.GetComponent<Health>();
        }
        if (!player.IsAlive() || health is null || health.isDie)
        {
            Press(world, Vector2.Zero);
            return;
        }

        sinceLook += dt;
        if (sinceLook >= ReactionSeconds)
        {
            sinceLook = 0f;
            steer = Decide(ReactionSeconds);
        }
        Press(world, steer);
    }

    // The screen that wants a tap now, if any: the main menu's play button, a unit of the open upgrades
    // popup, the level-failed panel's restart button. True while a screen holds the bot's attention.
    bool TapScreens(float dt)
    {
        if (!ui.IsAlive()) return false;
        var (screen, target) = WantedTap();
        if (screen is null) { screenSeen = null; onScreen = 0f; return false; }
        if (!ReferenceEquals(screen, screenSeen)) { screenSeen = screen; onScreen = 0f; }
        onScreen += dt;
        if (target is not null && onScreen >= ReadSeconds && sinceStart >= StartDelaySeconds && !tapper.IsBusy)
        {
            tapper.Tap(target);
            onScreen = 0f;
            if (screen is UIPlayerUpgradesPopup) picks++;
        }
        return true;
    }

    (object? screen, Engine.UI.RectTransform? target) WantedTap()
    {
        // Paused (the window lost its focus, or Esc): a person comes back and resumes.
        if (ui!.GetComponent<GamePause>() is { IsPaused: true, pauseCanvas: { } pauseCanvas } && Shown(pauseCanvas) is { } pauseView)
            return (pauseView, ButtonOf(pauseView));
        if (ui.GameplayCanvas is UIGameplayCanvas gameplay && gameplay.playerUpgradesPopup is { Displayed: true } popup)
        {
            var units = popup.Units;
            if (units.Count == 0) return (popup, null);
            var unit = units[picks % units.Count];
            return (popup, unit.IsAlive() ? unit.transform as Engine.UI.RectTransform : null);
        }
        if (ui.levelFailedCanvas is { } failed && failed.gameObject.activeSelf && Shown(failed) is { } failedView)
            return (failedView, ButtonOf(failedView));
        if (ui.MainMenuCanvas is { } menu && menu.gameObject.activeSelf && Shown(menu) is { } menuView)
            return (menuView, ButtonOf(menuView));
        return (null, null);
    }

    static UIBaseView? Shown(UIBaseCanvas canvas)
    {
        foreach (var view in canvas.Views)
            if (view.Displayed) return view;
        return null;
    }

    static Engine.UI.RectTransform? ButtonOf(UIBaseView view)
    {
        foreach (var button in view.GetComponentsInChildren<UIButton>())
            if (button.gameObject.name is "Play Button" or "Level Failed Button" or "Resume Button") return button.transform as Engine.UI.RectTransform;
        return null;
    }

    void FindScene()
    {
        ui = Object.FindAnyObjectByType<UIManager>();
        screenSeen = null;
        onScreen = 0f;
        level = Object.FindAnyObjectByType<Level>();
        if (!level.IsAlive()) return;
        generator = level!.GetComponent<PickableItemGenerator>();
        player = level.characterFactory?.Player;
        health = player.IsAlive() ? player!.GetComponent<Health>() : null;
        sinceStart = 0f;
        wanderLeft = 0f;
    }

    Vector2 Decide(float elapsed)
    {
        var position = player!.transform.position;
        var flat = new Vector2(position.X, position.Z);
        var away = Vector2.Zero;
        var threats = 0;
        var enemies = level!.characterFactory!.Enemies;
        for (var i = 0; i < enemies.Count; i++)
        {
            var e = enemies[i];
            if (!e.IsAlive()) continue;
            var p = e.transform.position;
            var offset = flat - new Vector2(p.X, p.Z);
            var distance = offset.Length();
            if (distance > NoticeRadius || distance < 0.001f) continue;
            away += offset / (distance * distance);
            threats++;
        }

        var goal = Vector2.Zero;
        var hurt = health!.CurrentHealth < health.MaxHealth;
        if (hurt && NearestHeart(flat) is { } heart) goal = Normalise(heart - flat) * (health.Normalized < 0.5f ? 1.2f : 0.6f);
        else
        {
            wanderLeft -= elapsed;
            if (wanderLeft <= 0f || Vector2.Distance(flat, new Vector2(wanderTarget.X, wanderTarget.Z)) < 1.5f)
            {
                wanderLeft = 3f;
                var angle = Engine.Random.Range(0f, MathF.Tau);
                var radius = Engine.Random.Range(2f, 9f);
                wanderTarget = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            }
            goal = Normalise(new Vector2(wanderTarget.X, wanderTarget.Z) - flat) * 0.4f;
        }

        // When chased, open ground matters: a beginner still knows a corner is a trap.
        var room = threats > 0 ? -flat / 18f : Vector2.Zero;
        var wish = goal + (threats > 0 ? Normalise(away) * 1.5f : Vector2.Zero) + room + WallPush(flat);
        return wish.LengthSquared() < 0.01f ? Vector2.Zero : Normalise(wish);
    }

    Vector2? NearestHeart(Vector2 from)
    {
        if (generator is null) return null;
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        foreach (var item in generator.pickableItems)
        {
            if (!item.IsAlive() || !item.gameObject.activeInHierarchy) continue;
            var p = item.transform.position;
            var d = Vector2.DistanceSquared(from, new Vector2(p.X, p.Z));
            if (d < bestDistance) { bestDistance = d; best = new Vector2(p.X, p.Z); }
        }
        return best;
    }

    // Walls and the obstacles in the corners: turn back before running into them.
    static Vector2 WallPush(Vector2 p)
    {
        var push = Vector2.Zero;
        if (p.X > ArenaHalf - WallMargin) push.X -= 1f;
        if (p.X < -ArenaHalf + WallMargin) push.X += 1f;
        if (p.Y > ArenaHalf - WallMargin) push.Y -= 1f;
        if (p.Y < -ArenaHalf + WallMargin) push.Y += 1f;
        return push * 1.5f;
    }

    static Vector2 Normalise(Vector2 v)
    {
        var l = v.Length();
        return l > 1e-5f ? v / l : Vector2.Zero;
    }

    // Arrow keys only give eight directions: a component counts when it is a fair share of the wish.
    static void Press(World world, Vector2 direction)
    {
        // The bot stands where a person's keyboard would: it feeds keys through the host's surface.
        var input = WorldHost.For(world);
        input.SetKey(KeyCode.RightArrow, direction.X > 0.38f);
        input.SetKey(KeyCode.LeftArrow, direction.X < -0.38f);
        input.SetKey(KeyCode.UpArrow, direction.Y > 0.38f);
        input.SetKey(KeyCode.DownArrow, direction.Y < -0.38f);
    }
}
