// GamepadButtonPresser: lets a gamepad work the screens. Contract: the gamepad's A (South) presses the
// focused button of the topmost shown panel, or its only button; the D-pad or the left stick moves the
// focus through a panel's buttons in their order, and a soft frame marks the focused one once the focus
// has been moved. A new panel starts with its first button focused. The tester's debug canvas is left to
// the pointer. Key decision: a press invokes the button's click like a finger's click would (only while
// the button is enabled), so every screen keeps its one handler.
using Engine;
using Engine.InputSystem;
using Engine.UI;
using Quillmere.Content.Ui;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class GamepadButtonPresser : Behaviour
{
    const float StickPush = 0.6f;
    const float StickRest = 0.3f;

    public UIManager? uiManager;

    [NonSerialized] readonly List<UIButton> buttons = new();
    [NonSerialized] UIBaseView? focusedView;
    [NonSerialized] int focus;
    [NonSerialized] bool stickHeld;
    [NonSerialized] RectTransform? marker;

    /// <summary>The button A would press now, or null.</summary>
    public UIButton? FocusedButton => Refresh() ? buttons[focus] : null;

    // The panels are looked at only when the gamepad asks for something, so a frame without it costs nothing.
    protected override void OnUpdate()
    {
        var step = FocusStep();
        var press = Input.GetKeyDown(KeyCode.GamepadSouth);
        if (step == 0 && !press) return;
        if (!Refresh()) return;
        if (step != 0) focus = (focus + step + buttons.Count) % buttons.Count;
        var button = buttons[focus];
        ShowMarker(buttons.Count > 1 ? button : null);
        if (press && button.IsEnable) button.onClick.Invoke();
    }

    // The topmost shown view with buttons, its buttons in order; the focus restarts on a new view.
    bool Refresh()
    {
        var view = TopmostViewWithButtons();
        if (!ReferenceEquals(view, focusedView)) { focusedView = view; focus = 0; }
        if (view is null) return false;
        focus = Math.Clamp(focus, 0, buttons.Count - 1);
        return true;
    }

    UIBaseView? TopmostViewWithButtons()
    {
        UIBaseView? best = null;
        var bestOrder = int.MinValue;
        if (uiManager is null) return null;
        foreach (var canvas in uiManager.Screens)
        {
            if (!canvas.IsAlive() || !canvas.gameObject.activeInHierarchy || canvas is UIDebugCanvas) continue;
            var order = canvas.GetComponent<Canvas>()?.sortingOrder ?? 0;
            if (order < bestOrder) continue;
            foreach (var view in canvas.Views)
            {
                if (!view.Displayed || !view.gameObject.activeInHierarchy || CollectButtons(view, into: null) == 0) continue;
                if (order >= bestOrder) { best = view; bestOrder = order; }
            }
        }
        buttons.Clear();
        if (best is not null) CollectButtons(best, buttons);
        return best;
    }

    static int CollectButtons(UIBaseView view, List<UIButton>? into)
    {
        var count = 0;
        foreach (var button in view.GetComponentsInChildren<UIButton>())
        {
            if (!button.gameObject.activeInHierarchy) continue;
            count++;
            into?.Add(button);
        }
        return count;
    }

    int FocusStep()
    {
        if (Input.GetKeyDown(KeyCode.GamepadDpadDown) || Input.GetKeyDown(KeyCode.GamepadDpadRight)) return 1;
        if (Input.GetKeyDown(KeyCode.GamepadDpadUp) || Input.GetKeyDown(KeyCode.GamepadDpadLeft)) return -1;
        var stick = Input.gamepadLeftStick;
        var along = MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? -stick.Y : stick.X; // down and right go forward
        if (stickHeld) { if (MathF.Abs(along) < StickRest) stickHeld = false; return 0; }
        if (MathF.Abs(along) < StickPush) return 0;
        stickHeld = true;
        return along > 0 ? 1 : -1;
    }

    void ShowMarker(UIButton? button)
    {
        if (button is null)
        {
            if (marker.IsAlive()) marker!.gameObject.SetActive(false);
            return;
        }
        if (!marker.IsAlive())
        {
            marker = UiBuild.Stretched("Gamepad Focus", button.transform);
            var image = UiBuild.Card(marker, UiPalette.WithAlpha(UiPalette.White, 0.4f));
            image.raycastTarget = false;
        }
        if (!ReferenceEquals(marker!.parent, button.transform)) marker.SetParent(button.transform, worldPositionStays: false);
        UI.Stretch(marker);
        marker.offsetMin = new System.Numerics.Vector2(-14f);
        marker.offsetMax = new System.Numerics.Vector2(14f);
        marker.SetAsFirstSibling();
        marker.gameObject.SetActive(true);
    }
}
