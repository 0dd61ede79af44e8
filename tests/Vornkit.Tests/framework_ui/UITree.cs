/*
 * Builds small UI worlds for the tests and moves their time by hand. A test creates the tree, adds
 * canvases and views under the inactive root, and calls Start, which adds the manager and
 * activates the root. Step and Run then advance the world in fixed frames; Run rounds to whole
 * frames, so 0.6 s at 0.05 s gives 12. Views added here write their show and hide events to
 * Journal, which tests compare or clear.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Quillmere.FrameworkUI;
using static Engine.UI.UI;

namespace Vornkit.Tests.FrameworkUI;

/// <summary>
/// Builds a UI root the way content does: everything under an inactive root object, which is then activated
/// so the root discovers its canvases and views once.
/// </summary>
internal sealed class UITree
{
    public readonly World World;
    public readonly GameObject RootObject;
    /// <summary>
    /// Holds "name:event" entries in the order they were raised. Nothing here clears it, so a test
    /// that wants only later events must do so.
    /// </summary>
    public readonly List<string> Journal = new();

    public UITree(int width = 1080, int height = 1920)
    {
        // Made current first, because the GameObject below is created without being told its
        // world.
        World = new World().MakeCurrent();
        WorldHost.For(World).SetScreenSize(width, height);
        RootObject = new GameObject("UI");
        RootObject.SetActive(false);
    }

    public UIBaseCanvas AddCanvas(string name, bool active = true, Transform? parent = null) => AddCanvas<UIBaseCanvas>(name, active, parent);

    /// <summary>
    /// Builds the canvas with its named root child first and adds the component last, so the
    /// component finds the finished hierarchy. An inactive canvas still gets its root child.
    /// </summary>
    public T AddCanvas<T>(string name, bool active = true, Transform? parent = null) where T : UIBaseCanvas, new()
    {
        var canvas = CreateCanvas(name, parent ?? RootObject.transform);
        var root = CreateUIObject(UIBaseCanvas.RootName, canvas.transform);
        Stretch(root);
        canvas.gameObject.SetActive(active);
        return canvas.gameObject.AddComponent<T>();
    }

    /// <summary>
    /// Relies on AddCanvas creating the root as the canvas's first child; inserting another child
    /// before it would send views to the wrong parent.
    /// </summary>
    public static Transform RootOf(UIBaseCanvas canvas) => canvas.transform.GetChild(0);

    public T AddView<T>(UIBaseCanvas canvas, string name, bool active = false, Transform? parent = null) where T : UIBaseView, new()
    {
        var rt = CreateUIObject(name, parent ?? RootOf(canvas));
        Stretch(rt);
        rt.gameObject.SetActive(active);
        var view = rt.gameObject.AddComponent<T>();
        // Subscribed at once, so these journal handlers come before any that are attached during
        // Start.
        Record(view);
        return view;
    }

    /// <summary>A popup view with "Background" and "Content" children.</summary>
    public UIPopupView AddPopup(UIBaseCanvas canvas, string name, bool active = false)
    {
        var rt = CreateUIObject(name, RootOf(canvas));
        Stretch(rt);
        Stretch(CreateUIObject(UIPopupView.BackgroundName, rt));
        var content = CreateUIObject(UIPopupView.ContentName, rt);
        content.sizeDelta = new Vector2(800, 1000);
        rt.gameObject.SetActive(active);
        var popup = rt.gameObject.AddComponent<UIPopupView>();
        Record(popup);
        return popup;
    }

    /// <summary>
    /// The name comes from the sender, so the events must be raised with the view itself as sender;
    /// anything else fails the cast in Name.
    /// </summary>
    void Record(UIBaseView view)
    {
        view.OnStartShowingEvent += (s, _) => Journal.Add($"{Name(s)}:startShowing");
        view.OnEndShowingEvent += (s, _) => Journal.Add($"{Name(s)}:endShowing");
        view.OnStartHidingEvent += (s, _) => Journal.Add($"{Name(s)}:startHiding");
        view.OnEndHidingEvent += (s, _) => Journal.Add($"{Name(s)}:endHiding");
    }

    static string Name(object? sender) => ((UIBaseView)sender!).name;

    public T Start<T>() where T : UIBaseManager, new()
    {
        // The manager is added while the root is still inactive, so the activation on the next
        // line reaches it together with the canvases and views.
        var manager = RootObject.AddComponent<T>();
        RootObject.SetActive(true);
        return manager;
    }

    public UIBaseManager Start() => Start<UIBaseManager>();

    public void Step(float dt = 0.05f, int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Steps until the time has passed (in frames of dt).</summary>
    public void Run(float seconds, float dt = 0.05f) => Step(dt, (int)MathF.Round(seconds / dt));
}
