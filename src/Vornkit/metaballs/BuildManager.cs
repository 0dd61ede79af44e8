// BuildManager: the scene tools' restart key. When F1 goes down (once per press, however long it is held)
// the scene with build index 0 replaces the current one at the end of the frame.
using Engine;
using Engine.InputSystem;

namespace Quillmere.Metaballs;

public sealed class BuildManager : Behaviour
{
    public const int FirstScene = 0;

    /// <summary>Carried for the scene; not read here.</summary>
    public GameObject? WebGLCanvas;

    /// <summary>Carried for the scene; not read here.</summary>
    public GameObject? WarningPanel;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(KeyCode.F1)) SceneManager.LoadScene(FirstScene);
    }
}
