/*
 * Drives UI buttons with a simulated pointer and checks their press feedback and their events. The
 * Button helper builds a tree with one centred button, a face child and a chosen transition, and
 * logs the button's events in the tree's journal; Pointer then sets the pointer state and steps
 * the tree once. Tests alternate these calls with further steps so that tweens can finish, and
 * compare the face with its rest position or scale. The template test builds its objects by hand,
 * to check that a copied button is wired to itself.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Quillmere.FrameworkUI;
using static Engine.UI.UI;

namespace Vornkit.Tests.FrameworkUI;

public class ButtonTests
{
    static readonly Vector2 Centre = new(540, 960); // the button's middle, in screen pixels (scale 1)

    /// <summary>A button in the middle of the screen with a face child and the given feedback.</summary>
    static (UITree tree, UIButton button, RectTransform face) Button<TFeedback>(Action<TFeedback, RectTransform> setUp)
        where TFeedback : UIButtonTransition, new()
    {
        var tree = new UITree();
        var canvas = tree.AddCanvas("Menu");
        var view = tree.AddView<UIBaseView>(canvas, "Main", active: true);
        var rt = CreateUIObject("Play", view.transform);
        rt.sizeDelta = new Vector2(300, 120);
        rt.gameObject.AddComponent<Image>();
        var face = CreateUIObject("Face", rt);
        face.anchoredPosition = new Vector2(0, 4);
        var button = rt.gameObject.AddComponent<UIButton>();
        // The feedback gets its target before the tree starts, because the rest position is taken
        // at start. A target assigned later would miss that.
        setUp(rt.gameObject.AddComponent<TFeedback>(), face);
        foreach (var (evt, label) in new[] { (button.onEnter, "enter"), (button.onExit, "exit"), (button.onClick, "click") })
            evt.AddListener(() => tree.Journal.Add(label));
        tree.Start();
        return (tree, button, face);
    }

    /// <summary>
    /// Changes only whether the pointer is down, never its place, and then steps once so that the
    /// tree sees the change before the next call.
    /// </summary>
    static void Pointer(UITree tree, bool down, float dt = 0.02f)
    {
        WorldHost.For(tree.World).SetPointer(0, Centre, down);
        tree.Step(dt);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_face_sinks_and_returns_under_the_pointer_while_only_an_enabled_button_raises_events(bool enabled)
    {
        var (tree, button, face) = Button<UIButtonPressedTransition>((t, f) => t.forward = f);
        button.SetEnable(enabled);
        Assert.Equal(enabled, button.IsEnable);

        Pointer(tree, down: true);
        tree.Step(0.02f, 5);
        // A press moves the face 10 units down from its rest position, from 4 to -6. The five
        // extra steps add 0.1 s, enough for the tween to end.
        Assert.Equal(new Vector2(0, -6), face.anchoredPosition);
        Pointer(tree, down: false);
        tree.Step(0.02f, 5);
        Assert.Equal(new Vector2(0, 4), face.anchoredPosition);
        // The movement is the same in both cases, but a disabled button journals nothing. For an
        // enabled one the click is reported after the exit.
        Assert.Equal(enabled ? ["enter", "exit", "click"] : [], tree.Journal);
    }

    [Fact]
    public void A_press_released_within_the_tween_ends_at_the_rest_position_and_scale()
    {
        var (tree, _, face) = Button<UIButtonPressedTransition>((t, f) => t.forward = f);
        Pointer(tree, down: true);
        Pointer(tree, down: false); // 0.02 s later, while the press tween still runs
        // Proves that the face is still on its way, so that the check after the next steps tests a
        // real return.
        Assert.NotEqual(new Vector2(0, 4), face.anchoredPosition);
        tree.Step(0.02f, 5);
        Assert.Equal(new Vector2(0, 4), face.anchoredPosition);

        var (scaleTree, _, scaled) = Button<UIButtonScaleTransition>((t, f) => { f.localScale = new Vector3(2f); t.scaleRectTr = f; });
        Pointer(scaleTree, down: true);
        scaleTree.Step(0.02f, 6);
        // 1.94 is 97 % of the rest scale of 2, compared to five decimals.
        Assert.Equal(1.94f, scaled.localScale.X, 5);
        // These three calls come one step apart, so the second press starts while the scale is
        // still returning. If that press took the current scale as its rest scale, the button
        // would end below 2.
        Pointer(scaleTree, down: false);
        Pointer(scaleTree, down: true);
        Pointer(scaleTree, down: false);
        scaleTree.Step(0.02f, 6);
        Assert.Equal(new Vector3(2f), scaled.localScale);
    }

    [Fact]
    public void Initialise_runs_once_whichever_of_the_root_and_the_buttons_own_creation_comes_first()
    {
        var (tree, button, face) = Button<UIButtonPressedTransition>((t, f) => t.forward = f);
        // Moves the face after the start to reveal a second initialisation: that would take 50 as
        // the rest position and the press would end at 40, not at -6.
        face.anchoredPosition = new Vector2(0, 50);
        button.Initialize(); // already done: the rest position stays the one taken at start
        Pointer(tree, down: true);
        tree.Step(0.02f, 5);
        Assert.Equal(new Vector2(0, -6), face.anchoredPosition);
        Assert.Same(button.transform, button.RectTr);
    }
}

public class ButtonTemplateTests
{
    /// <summary>A view of a list unit whose button content binds by method name.</summary>
    public sealed class UnitView : Behaviour
    {
        public int clicks;
        public void ClickUnitHandler() => clicks++;
    }

    [Fact]
    public void A_copied_button_calls_the_copys_own_view_and_initialises_its_own_feedback()
    {
        var tree = new UITree();
        tree.RootObject.SetActive(true);
        var template = GameObject.CreateTemplate("Unit");
        var rt = template.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(200, 200);
        template.AddComponent<Image>();
        var view = template.AddComponent<UnitView>();
        var face = new GameObject("Face", rt).AddComponent<RectTransform>();
        face.anchoredPosition = new Vector2(0, 30);
        var button = template.AddComponent<UIButton>();
        template.AddComponent<UIButtonPressedTransition>().forward = face;
        // The listener is bound to the template's own view by method name. Instantiating must
        // redirect it to the view on the copy, which the click counts at the end verify.
        Assert.True(button.onClick.AddPersistentListener(view, nameof(UnitView.ClickUnitHandler)));

        var canvas = CreateCanvas("List");
        var copy = Object.Instantiate(template, canvas.transform);
        ((RectTransform)copy.transform).anchoredPosition = Vector2.Zero; // the middle of the screen
        WorldHost.For(tree.World).SetPointer(0, new Vector2(540, 960), true);
        tree.Step(0.02f, 5);
        var copyFace = (RectTransform)copy.transform.GetChild(0);
        // The copy sinks by the same 10 units from its own rest position, 30 to 20.
        Assert.Equal(new Vector2(0, 20), copyFace.anchoredPosition);
        WorldHost.For(tree.World).SetPointer(0, new Vector2(540, 960), false);
        tree.Step(0.02f, 5);

        // The click lands on the copy's view alone; the template's count stays at zero.
        Assert.Equal(1, copy.GetComponent<UnitView>()!.clicks);
        Assert.Equal(0, view.clicks);
        Assert.Equal(new Vector2(0, 30), copyFace.anchoredPosition);
        // The template's face never moved, so the copied transition refers to the copied face and
        // not to this one.
        Assert.Equal(new Vector2(0, 30), face.anchoredPosition);
    }
}
