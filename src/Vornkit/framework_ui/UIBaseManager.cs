// UIBaseManager: the UI root. Contract: when its object is created it finds every UIBaseCanvas below it
// (inactive ones included, hierarchy order), initialises each, then initialises every UIButton below it.
// Nothing is created here: canvases, views and buttons are authored in the scene.
// Key decision: discovery happens once, in the creation callback, so a scene must be fully built before the
// root becomes active (build it inactive and activate it, or instantiate it from a template).
using Engine;
using Engine.Rendering;

namespace Quillmere.FrameworkUI;

public class UIBaseManager : Behaviour
{
    /// <summary>The camera that renders the interface; set in the scene, never written by code.</summary>
    public Camera? uiCamera;

    protected List<UIBaseCanvas> screens = new();
    protected UIBaseParticles? particlesManager;

    public Camera? UICamera => uiCamera;
    public IReadOnlyList<UIBaseCanvas> Screens => screens;
    public UIBaseParticles? ParticlesManager => particlesManager;

    protected override void OnCreate()
    {
        particlesManager = GetComponent<UIBaseParticles>();
        screens = new List<UIBaseCanvas>(gameObject.GetComponentsInChildren<UIBaseCanvas>(includeInactive: true));
        for (var i = 0; i < screens.Count; i++) screens[i].Initialize(this);
        var buttons = gameObject.GetComponentsInChildren<UIButton>(includeInactive: true);
        for (var i = 0; i < buttons.Length; i++) buttons[i].Initialize();
    }

    /// <summary>The first canvas whose object is named exactly <paramref name="name"/>, or null.</summary>
    public UIBaseCanvas? GetScreenByName(string name)
    {
        for (var i = 0; i < screens.Count; i++)
            if (string.Equals(screens[i].gameObject.name, name, StringComparison.Ordinal)) return screens[i];
        return null;
    }
}
