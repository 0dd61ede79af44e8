// GameUi: the gameplay scene's interface: the UI root (UIManager with safe-area support) and its canvases:
// main menu, gameplay (HUD and upgrades popup), level failed, level completed, settings, debug; the joystick's
// canvas is handed in. Only the main menu and the debug corner button are active at the start. Panels fade,
// popups scale, every button shrinks under the finger, the play button pulses.
using System.Numerics;
using Engine;
using Engine.Desktop.Services;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Quillmere.FrameworkUI;
using Quillmere.FrameworkUI.HyperCasual;
using Vornkit.FrameworkUI;
using static Quillmere.Content.Ui.UiBuild;

namespace Quillmere.Content.Ui;

/// <summary>
/// Helpers from UiBuild make the nodes, CanvasOf, Panel and Popup add the set-up the screens share,
/// and one method per screen fills in the content. Visibility has two levels: a canvas and the view
/// inside it each have an active flag, and a screen shows only when both are on. Buttons find their
/// handlers by target object and method name, so the named method must exist on the target passed
/// beside it.
/// </summary>
public static class GameUi
{
    public const string RootName = "UI";
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so y = 1 is the top edge and
    /// offsets from it are negative to go down.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// Returns the manager with its root still inactive, so nothing shows until Activate is called.
    /// It also takes over the joystick canvas, which is restyled, moved under the root and switched
    /// off. The skins are used by the debug screen alone.
    /// </summary>
    public static UIManager Build(Canvas joystickCanvas, Material[] skins)
    {
        var rootObject = new GameObject(RootName);
        rootObject.SetActive(false); // the root discovers its canvases when it first becomes active
        var manager = rootObject.AddComponent<UIManager>();
        rootObject.AddComponent<UltraWideScreenSupport>();

        // The menu needs the manager itself because its settings button calls ShowSettings on it.
        manager.mainMenuCanvas = MainMenu(rootObject.transform, manager);
        manager.gameplayCanvas = Gameplay(rootObject.transform);
        // Both result screens come from one builder, and the type argument picks the view. The
        // handler travels as a string, so the compiler does not check that it belongs to that same
        // view type; change the two together.
        manager.levelFailedCanvas = ResultPanel<UILevelFailedView>(rootObject.transform, "Level Failed Canvas", "failed_title", UiPalette.Pink,
            "failed_restart", nameof(UILevelFailedView.ClickRestartButtonHandler));
        manager.levelCompletedCanvas = ResultPanel<UILevelCompletedView>(rootObject.transform, "Level Completed Canvas", "completed_title", UiPalette.Teal,
            "completed_continue", nameof(UILevelCompletedView.ClickContinueButtonHandler));
        manager.settingsCanvas = Settings(rootObject.transform);
        // Nothing is returned to the manager here: the debug canvas opens and closes through its
        // own buttons.
        Debug(rootObject.transform, skins);
        // The pause component comes before its canvas because the pause view needs a reference to
        // it; the finished canvas is then handed back, which links the two both ways.
        var pause = rootObject.AddComponent<GamePause>();
        pause.uiManager = manager;
        pause.pauseCanvas = Pause(rootObject.transform, pause);
        rootObject.AddComponent<GamepadButtonPresser>().uiManager = manager;

        // The stick in the interface's style: a round base and a round knob.
        foreach (var image in joystickCanvas.GetComponentsInChildren<Image>(includeInactive: true))
            if (image.gameObject.name is "Base" or "Handle") image.sprite = UiShapes.Circle_;
        // With worldPositionStays false the canvas keeps its local placement under the new parent,
        // instead of having it recomputed to hold its old world position.
        joystickCanvas.transform.SetParent(rootObject.transform, worldPositionStays: false);
        joystickCanvas.gameObject.SetActive(false);
        manager.joystickCanvas = joystickCanvas;
        return manager;
    }

    /// <summary>Activates the root once everything under it exists (and has been injected).</summary>
    public static void Activate(UIManager manager) => manager.gameObject.SetActive(true);

    // A dimming backdrop reaches past the root, which the safe area may have shrunk, to the screen's edges.
    static RectTransform Bleed(RectTransform rt)
    {
        // Offsets are measured from the anchors, so this suits a stretched rect: one filling a
        // 1000 by 2000 root becomes 2200 by 3200, reaching 600 units past each edge.
        rt.offsetMin = new Vector2(-600f, -600f);
        rt.offsetMax = new Vector2(600f, 600f);
        return rt;
    }

    /// <summary>
    /// Makes a canvas with its controlling component and hands back, through root, the rect its
    /// views are parented to. The orders in use are gameplay 10, main menu 20, results 30, pause
    /// 35, settings 40 and debug 50; a new screen has to pick its place among them. A canvas is off
    /// unless the caller asks otherwise.
    /// </summary>
    static T CanvasOf<T>(string name, Transform parent, int order, out RectTransform root, bool active = false) where T : UIBaseCanvas, new()
    {
        var (canvas, r) = Canvas(name, parent, order);
        root = r;
        var component = canvas.gameObject.AddComponent<T>();
        canvas.gameObject.SetActive(active);
        return component;
    }

    /// <summary>
    /// Makes a full-size view that can fade. The canvas group and the fader are attached before the
    /// view, so both are present when it is added. The active flag is separate from the canvas's:
    /// the HUD, for one, stays hidden when only its canvas is switched on.
    /// </summary>
    static T Panel<T>(string name, RectTransform root, bool active) where T : UIBaseView, new()
    {
        var rt = Stretched(name, root);
        rt.gameObject.AddComponent<CanvasGroup>();
        rt.gameObject.AddComponent<UIPanelSimpleFading>();
        var view = rt.gameObject.AddComponent<T>();
        rt.gameObject.SetActive(active);
        return view;
    }

    /// <summary>
    /// Makes a view from two siblings, a dimming background and a content card, and returns the
    /// card through content for the caller to fill. Their names come from UIPopupView's constants
    /// and should stay tied to them. Unlike a panel, a popup has no active parameter and starts
    /// off.
    /// </summary>
    static T Popup<T>(string name, RectTransform root, Vector2 contentSize, out RectTransform content) where T : UIPopupView, new()
    {
        var rt = Stretched(name, root);
        // Created before the content, because later siblings draw on top; swapping the two would
        // put the dimming over the card.
        var background = Stretched(UIPopupView.BackgroundName, rt);
        Bleed(background);
        var dim = background.gameObject.AddComponent<Image>();
        dim.color = UiPalette.Dim; // blocks the game behind the popup
        content = Place(Node(UIPopupView.ContentName, rt), Centre, Vector2.Zero, contentSize);
        // Accepting raycasts lets the card take touches on its empty areas, so they do not land on
        // the background behind it.
        Card(content, UiPalette.Card, raycast: true);
        rt.gameObject.AddComponent<UIPopupSimpleScaling>();
        var view = rt.gameObject.AddComponent<T>();
        rt.gameObject.SetActive(false);
        return view;
    }

    // ---- main menu ----

    static UIBaseCanvas MainMenu(Transform parent, UIManager manager)
    {
        var canvas = CanvasOf<UIBaseCanvas>("Main Menu Canvas", parent, 20, out var root, active: true);
        var view = Panel<UIMainMenuView>("Main Menu", root, active: true);
        var rt = (RectTransform)view.transform;

        var card = Place(Node("Title Card", rt), Top, new Vector2(0f, -260f), new Vector2(900f, 420f));
        Card(card, UiPalette.WithAlpha(UiPalette.Card, 0.94f));
        LangLabel(Place(Node("Game Title", card), Top, new Vector2(0f, -50f), new Vector2(840f, 170f)), "game_title", UiPalette.TitleSize, UiPalette.Pink);
        view.levelTitle = Label(Place(Node("Level Title", card), Top, new Vector2(0f, -240f), new Vector2(840f, 110f)), LevelTitle.Text, UiPalette.HeadingSize, UiPalette.Ink);

        // The pulse scales this wrapper and not the button, so the button's own scale stays free
        // for its press effect. One transform driven by both would have them overwrite each other.
        var pulse = Place(Node("Play Pulse", rt), new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(600f, 210f));
        TextButton("Play Button", pulse, Centre, Vector2.Zero, new Vector2(600f, 210f), UiPalette.Pink, "menu_play", view, nameof(UIMainMenuView.ClickPlayGameButtonHandler));
        var tween = pulse.gameObject.AddComponent<UIScaleTween>();
        // The single number sets all three axes: at the peak the 600 by 210 button measures 636 by
        // about 223.
        tween._scaleTo = new Vector3(1.06f);
        tween._duration = 0.6f;

        IconButton("Settings Button", rt, new Vector2(1f, 1f), new Vector2(-40f, -40f), 150f, UiPalette.Teal, UiShapes.Gear, manager, nameof(UIManager.ShowSettings), out _);
        return canvas;
    }

    // ---- gameplay: HUD and upgrades popup ----

    static UIGameplayCanvas Gameplay(Transform parent)
    {
        // Both the canvas and the HUD panel start off, so showing the gameplay screen takes two
        // activations.
        var canvas = CanvasOf<UIGameplayCanvas>("Gameplay Canvas", parent, 10, out var root);
        var hud = Panel<UIGameplayView>("HUD", root, active: false);
        var rt = (RectTransform)hud.transform;
        // The lookup cannot come back null, since Panel has just added the group.
        hud.GetComponent<CanvasGroup>()!.blocksRaycasts = false; // the stick under it stays reachable

        var pill = Place(Node("Level Pill", rt), Top, new Vector2(0f, -40f), new Vector2(420f, 120f));
        Card(pill, UiPalette.Plum);
        hud.levelTitle = Label(Stretched("Level Label", pill), UIGameplayView.LevelPrefix + "1", UiPalette.HeadingSize, UiPalette.White);

        var track = Place(Node("Experience Track", rt), Top, new Vector2(0f, -185f), new Vector2(820f, 64f));
        Card(track, UiPalette.TrackDark);
        var fillRect = Stretched("Experience Fill", track);
        // Ten units of inset on each side leave an 800 by 44 bar inside the 820 by 64 track, which
        // shows as a border.
        fillRect.offsetMin = new Vector2(10f, 10f);
        fillRect.offsetMax = new Vector2(-10f, -10f);
        var fill = fillRect.gameObject.AddComponent<Image>();
        fill.color = UiPalette.Orange;
        // A filled image reveals a share of itself and is not resized: a fillAmount of 0.25 shows
        // the first 200 of its 800 units. It starts at 0, an empty bar.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = 0;
        fill.fillAmount = 0f;
        fill.raycastTarget = false;
        hud.levelProgress = fill;

        var popup = Popup<UIPlayerUpgradesPopup>("Upgrades Popup", root, new Vector2(940f, 1240f), out var content);
        LangLabel(Place(Node("Heading", content), Top, new Vector2(0f, -50f), new Vector2(860f, 120f)), "upgrades_title", UiPalette.HeadingSize, UiPalette.Pink);
        LangLabel(Place(Node("Hint", content), Top, new Vector2(0f, -170f), new Vector2(860f, 80f)), "upgrades_hint", UiPalette.BodySize, UiPalette.Ink, bold: false);

        var scrollRect = Stretched("Scroll View", content);
        // The insets leave 860 by 920 of the 940 by 1240 card; the 280 at the top keeps the list
        // clear of the heading and the hint.
        scrollRect.offsetMin = new Vector2(40f, 40f);
        scrollRect.offsetMax = new Vector2(-40f, -280f);
        var scroll = scrollRect.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var viewport = Stretched("Viewport", scrollRect);
        viewport.gameObject.AddComponent<Image>().color = UiPalette.Clear; // catches drags between units
        viewport.gameObject.AddComponent<RectMask2D>();
        var list = Node("List", viewport);
        // Anchored across the viewport's top edge with its pivot there too, the list matches the
        // viewport's width and grows downwards, so its first unit stays at the top however many
        // follow.
        list.anchorMin = new Vector2(0f, 1f);
        list.anchorMax = new Vector2(1f, 1f);
        list.pivot = new Vector2(0.5f, 1f);
        list.sizeDelta = Vector2.Zero;
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 30f;
        layout.padding = new RectOffset(0f, 0f, 10f, 10f);
        layout.childControlWidth = true;
        layout.childControlHeight = true;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        // The height follows the units: each takes 230, with 30 between and 10 of padding at
        // either end. Three make 770 and fit the 920 viewport; four make 1030 and need scrolling.
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        scroll.viewport = viewport;
        scroll.content = list;
        popup.scrollRect = scroll;
        popup.unitPrefab = UpgradeUnit(list);

        canvas.mainView = hud;
        canvas.playerUpgradesPopup = popup;
        return canvas;
    }

    /// <summary>
    /// Builds the one upgrade card that serves as the popup's prefab. It sits in the list itself
    /// but ends inactive, so it is not shown as an entry of its own.
    /// </summary>
    static UIUpgradeUnit UpgradeUnit(RectTransform list)
    {
        var rt = Node("Upgrade Unit", list);
        rt.sizeDelta = new Vector2(860f, 230f);
        // The list's layout group controls the height of its children, so the height in sizeDelta
        // alone would not hold; this is the value the group reads.
        rt.gameObject.AddComponent<LayoutElement>().preferredHeight = 230f;
        Card(rt, UiPalette.White, raycast: true);
        rt.gameObject.AddComponent<UIButtonScaleTransition>().scaleRectTr = rt;
        // The button sits on the card object, so the whole card is the press area; that depends on
        // the card accepting raycasts.
        var button = rt.gameObject.AddComponent<UIButton>();
        var unit = rt.gameObject.AddComponent<UIUpgradeUnit>();
        button.onClick.AddPersistentListener(unit, nameof(UIUpgradeUnit.ClickedGetButtonHandler));
        unit.getButton = button;

        var badge = Place(Node("Icon Badge", rt), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(170f, 170f));
        Picture(badge, UiShapes.Circle_, UiPalette.Pink);
        var iconRect = Stretched("Icon", badge);
        // One number fills both components, so the icon is inset 30 on every side: 110 square
        // within the 170 badge. Its sprite stays null in the template.
        iconRect.offsetMin = new Vector2(30f);
        iconRect.offsetMax = new Vector2(-30f);
        unit.icon = Picture(iconRect, null, UiPalette.White);

        var titleRect = Stretched("Title", rt);
        // In the 230-high card the title takes heights 100 to 210 and the level line below takes
        // 20 to 90, so they stay 10 apart. Both start 230 from the left to clear the badge.
        titleRect.offsetMin = new Vector2(230f, 100f);
        titleRect.offsetMax = new Vector2(-30f, -20f);
        unit.title = Label(titleRect, "", UiPalette.BodySize + 4, UiPalette.Ink, TextAnchor.MiddleLeft);
        var levelRect = Stretched("Level", rt);
        levelRect.offsetMin = new Vector2(230f, 20f);
        levelRect.offsetMax = new Vector2(-30f, -140f);
        unit.levelLabel = Label(levelRect, "", UiPalette.SmallSize, UiPalette.Plum, TextAnchor.MiddleLeft, bold: false);

        rt.gameObject.SetActive(false); // the template: the popup clones it
        return unit;
    }

    // ---- level failed and completed ----

    static UIBaseCanvas ResultPanel<T>(Transform parent, string name, string titleKey, Color accent, string buttonKey, string handler)
        where T : UIPanelView, new()
    {
        var canvas = CanvasOf<UIBaseCanvas>(name, parent, 30, out var root);
        // The view and the button take their names from the canvas: "Level Failed Canvas" gives
        // "Level Failed" and "Level Failed Button".
        var view = Panel<T>(name.Replace(" Canvas", ""), root, active: false);
        var rt = (RectTransform)view.transform;
        var dim = Bleed(Stretched("Dim", rt)).gameObject.AddComponent<Image>();
        dim.color = UiPalette.WithAlpha(UiPalette.Dim, 0.6f);
        var failedView = view as UILevelFailedView;
        // The failed card is 300 taller to make room for the statistics block, which the completed
        // card does not have.
        var card = Place(Node("Card", rt), Centre, new Vector2(0f, 40f), new Vector2(900f, failedView is null ? 860f : 1160f));
        Card(card, UiPalette.Card);
        if (failedView is not null)
            failedView.statisticsLabel = Label(Place(Node("Statistics", card), Top, new Vector2(0f, -360f), new Vector2(820f, 420f)), "", UiPalette.BodySize, UiPalette.Ink, bold: false);
        LangLabel(Place(Node("Heading", card), Top, new Vector2(0f, -70f), new Vector2(820f, 150f)), titleKey, UiPalette.TitleSize - 20, accent);
        var title = Label(Place(Node("Level Title", card), Top, new Vector2(0f, -250f), new Vector2(820f, 110f)), LevelTitle.Text, UiPalette.HeadingSize, UiPalette.Ink);
        // T is known here only as a UIPanelView, so the title is assigned through type tests. A
        // further result view would need its own line, or its title label would never be handed
        // over.
        if (view is UILevelFailedView failed) failed.levelTitle = title;
        if (view is UILevelCompletedView completed) completed.levelTitle = title;
        // Anchored to the card's bottom edge, so the button keeps its place there for either card
        // height.
        TextButton(name.Replace(" Canvas", "") + " Button", card, new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(620f, 200f), accent, buttonKey, view, handler);
        return canvas;
    }

    // ---- pause ----

    static UIBaseCanvas Pause(Transform parent, GamePause pause)
    {
        var canvas = CanvasOf<UIBaseCanvas>("Pause Canvas", parent, 35, out var root);
        var view = Panel<UIPauseView>("Pause", root, active: false);
        // The view's handlers act on the game through this component, so it must be set before a
        // button can be pressed.
        view.gamePause = pause;
        var rt = (RectTransform)view.transform;
        var dim = Bleed(Stretched("Dim", rt)).gameObject.AddComponent<Image>();
        dim.color = UiPalette.WithAlpha(UiPalette.Dim, 0.35f); // blocks the stick and the game behind it
        var card = Place(Node("Card", rt), Centre, Vector2.Zero, new Vector2(760f, 780f));
        Card(card, UiPalette.Card);
        LangLabel(Place(Node("Heading", card), Top, new Vector2(0f, -60f), new Vector2(700f, 150f)), "pause_title", UiPalette.TitleSize - 20, UiPalette.Plum);
        TextButton("Resume Button", card, Top, new Vector2(0f, -260f), new Vector2(600f, 190f), UiPalette.Teal, "pause_resume", view, nameof(UIPauseView.ClickResumeButtonHandler));
        TextButton("Restart Button", card, Top, new Vector2(0f, -500f), new Vector2(600f, 190f), UiPalette.Pink, "pause_restart", view, nameof(UIPauseView.ClickRestartButtonHandler));
        return canvas;
    }

    // ---- settings ----

    static UIBaseCanvas Settings(Transform parent)
    {
        var canvas = CanvasOf<UIBaseCanvas>("Settings Canvas", parent, 40, out var root);
        var view = Popup<UISettingsView>("Settings Popup", root, new Vector2(860f, 1060f), out var content);
        view.soundIconOn = UiShapes.SoundOn;
        view.soundIconOff = UiShapes.SoundOff;
        // The site is loaded first because the page opener on the next line is constructed with
        // its host.
        view.webSite = WebSite.Load();
        view.webPageOpener = new DesktopWebPageOpener(view.webSite.host);

        LangLabel(Place(Node("Heading", content), Top, new Vector2(0f, -60f), new Vector2(640f, 120f)), "settings_title", UiPalette.HeadingSize, UiPalette.Ink);
        IconButton("Close Button", content, new Vector2(1f, 1f), new Vector2(-30f, -30f), 120f, UiPalette.Plum, UiShapes.Close, view, nameof(UISettingsView.ClickHideSettingsButtonHandler), out _);

        // The icon image is kept, unlike the close button's, so the view can swap it between the
        // two sound sprites set above.
        IconButton("Sound Button", content, Top, new Vector2(-190f, -240f), 200f, UiPalette.Teal, UiShapes.SoundOn, view, nameof(UISettingsView.ClickSoundButtonHandler), out var soundIcon);
        view.soundImage = soundIcon;
        LangLabel(Place(Node("Sound Label", content), Top, new Vector2(130f, -290f), new Vector2(380f, 100f)), "settings_sound", UiPalette.BodySize, UiPalette.Ink, TextAnchor.MiddleLeft);

        TextButton("Terms Button", content, Top, new Vector2(0f, -520f), new Vector2(700f, 170f), UiPalette.Plum, "settings_terms", view, nameof(UISettingsView.ClickTermsOfUseButtonHandler));
        TextButton("Privacy Button", content, Top, new Vector2(0f, -730f), new Vector2(700f, 170f), UiPalette.Plum, "settings_privacy", view, nameof(UISettingsView.ClickPrivacyPolicyButtonHandler));
        return canvas;
    }

    // ---- debug ----

    static void Debug(Transform parent, Material[] skins)
    {
        // One of the two canvases that start active, because the corner button must be reachable
        // from the beginning; the panel itself starts off.
        var canvas = CanvasOf<UIDebugCanvas>("Debug Canvas", parent, 50, out var root, active: true);

        // View 0: an unmarked corner button, a faint square a tester knows to press six times.
        // Clear of the very corner: the safe-area support converts insets in reference units, which on a
        // tall screen scaled to keep the whole width leaves a little of the notch inside the root.
        var openerRect = Place(Node("Debug Opener", root), new Vector2(0f, 1f), new Vector2(20f, -40f), new Vector2(110f, 110f));
        var opener = openerRect.gameObject.AddComponent<UIBaseView>();
        var press = Place(Node("Debug Button", openerRect), Centre, Vector2.Zero, new Vector2(110f, 110f));
        press.gameObject.AddComponent<Image>().color = UiPalette.Clear; // unseen, but it still catches the finger
        press.gameObject.AddComponent<UIButtonScaleTransition>().scaleRectTr = press;
        // The press goes to the canvas and not to a view, since the debug panel is still inactive
        // at that point.
        press.gameObject.AddComponent<UIButton>().onClick.AddPersistentListener(canvas, nameof(UIDebugCanvas.ClickButtonHandler));
        _ = opener;

        var view = Panel<UIDebugView>("Debug Panel", root, active: false);
        view.playerSkinMaterials = skins;
        var rt = (RectTransform)view.transform;
        var dim = Bleed(Stretched("Dim", rt)).gameObject.AddComponent<Image>();
        dim.color = UiPalette.WithAlpha(UiPalette.Dim, 0.7f);
        var card = Place(Node("Card", rt), Centre, Vector2.Zero, new Vector2(940f, 1390f));
        Card(card, UiPalette.Card);
        LangLabel(Place(Node("Heading", card), Top, new Vector2(0f, -50f), new Vector2(700f, 110f)), "debug_title", UiPalette.HeadingSize, UiPalette.Ink);
        IconButton("Close Button", card, new Vector2(1f, 1f), new Vector2(-30f, -30f), 120f, UiPalette.Plum, UiShapes.Close, canvas, nameof(UIDebugCanvas.Hide), out _);

        // Skin chooser: previous, the skin's name, next.
        LangLabel(Place(Node("Skin Caption", card), Top, new Vector2(0f, -190f), new Vector2(800f, 80f)), "debug_skin", UiPalette.BodySize, UiPalette.Plum, bold: false);
        var chooserRect = Place(Node("Skin Chooser", card), Top, new Vector2(0f, -290f), new Vector2(800f, 130f));
        var chooser = chooserRect.gameObject.AddComponent<OptionChooser>();
        // Names are added in the order of the skins array, so an index from the chooser matches
        // the same index in the view's playerSkinMaterials. Sorting or filtering one list alone
        // would apply the wrong skin.
        for (var i = 0; i < skins.Length; i++) chooser.options.Add(skins[i].name);
        // With no skins the label starts empty, where reading the first element would throw.
        chooser.label = Label(Place(Node("Skin Name", chooserRect), Centre, Vector2.Zero, new Vector2(460f, 120f)), skins.Length > 0 ? skins[0].name : "", UiPalette.BodySize, UiPalette.Ink);
        TextButtonRaw("Previous Skin", chooserRect, new Vector2(0f, 0.5f), new Vector2(130f, 130f), "<", chooser, nameof(OptionChooser.Previous));
        TextButtonRaw("Next Skin", chooserRect, new Vector2(1f, 0.5f), new Vector2(130f, 130f), ">", chooser, nameof(OptionChooser.Next));
        chooser.onIndexChanged.AddPersistentListener(view, nameof(UIDebugView.OnSkinSelected));

        // Rows are 230 apart, and each starts with its handle in the middle of the track.
        SliderRow(card, -470f, "debug_speed", 0.5f, view, nameof(UIDebugView.OnMovementSpeedChanged));
        SliderRow(card, -700f, "debug_enemies", 0.5f, view, nameof(UIDebugView.OnEnemiesChanged));
        SliderRow(card, -930f, "debug_fire", 0.5f, view, nameof(UIDebugView.OnRateOfFireChanged));

        var toggleRect = Place(Node("UI Toggle", card), Top, new Vector2(-300f, -1160f), new Vector2(120f, 120f));
        Card(toggleRect, UiPalette.Plum, raycast: true);
        var check = Stretched("Check", toggleRect);
        check.offsetMin = new Vector2(26f);
        check.offsetMax = new Vector2(-26f);
        var checkImage = check.gameObject.AddComponent<Image>();
        checkImage.sprite = UiShapes.Rounded;
        checkImage.type = ImageType.Sliced;
        checkImage.color = UiPalette.Orange;
        checkImage.raycastTarget = false;
        var toggle = toggleRect.gameObject.AddComponent<Toggle>();
        toggle.graphic = checkImage;
        // Set silently and before the listener is added, so the box starts ticked without calling
        // OnEnableUI during the build.
        toggle.SetIsOnWithoutNotify(true);
        toggle.onValueChanged.AddPersistentListener(view, nameof(UIDebugView.OnEnableUI));
        LangLabel(Place(Node("UI Caption", card), Top, new Vector2(80f, -1180f), new Vector2(560f, 90f)), "debug_ui", UiPalette.BodySize, UiPalette.Ink, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// For buttons whose caption is a literal such as "&lt;"; the other text buttons pass a
    /// language key. The button sits at its anchor with no offset.
    /// </summary>
    static void TextButtonRaw(string name, RectTransform parent, Vector2 anchor, Vector2 size, string text, Engine.Object target, string method)
    {
        var button = Button(name, parent, anchor, Vector2.Zero, size, UiPalette.Teal, target, method);
        Label(Stretched("Label", button.transform), text, UiPalette.HeadingSize, UiPalette.White);
    }

    /// <summary>
    /// Places a caption at y and its slider 110 lower: a row at -470 has its track at -580. The key
    /// serves both as the caption's text key and as the prefix of the node names, so it should
    /// differ between rows on one card.
    /// </summary>
    static void SliderRow(RectTransform card, float y, string key, float value, Engine.Object target, string method)
    {
        LangLabel(Place(Node(key + " Caption", card), Top, new Vector2(0f, y), new Vector2(800f, 80f)), key, UiPalette.BodySize, UiPalette.Plum, bold: false);
        var track = Place(Node(key + " Slider", card), Top, new Vector2(0f, y - 110f), new Vector2(760f, 70f));
        Card(track, UiPalette.TrackDark, raycast: true);
        var fill = Stretched("Fill", track);
        Card(fill, UiPalette.Orange);
        var handle = Node("Handle", track);
        // Both anchors share one point, so the handle keeps its fixed 100 by 100 size and sits at
        // the value's fraction of the track: 0.5 is the middle.
        handle.anchorMin = handle.anchorMax = new Vector2(value, 0.5f);
        handle.sizeDelta = new Vector2(100f, 100f);
        Picture(handle, UiShapes.Circle_, UiPalette.Pink);
        var slider = track.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.handleRect = handle;
        // Follows the fill and handle assignments so the slider already has both parts when it
        // takes the value. Being silent and ahead of the listener, it does not call the target
        // while the screen is built.
        slider.SetValueWithoutNotify(value);
        slider.onValueChanged.AddPersistentListener(target, method);
    }
}
