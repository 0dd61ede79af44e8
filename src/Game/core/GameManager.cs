// GameManager: pauses and resumes the game through the time scale, and starts the analytics client
// when the gameplay scene starts.
using Engine;

namespace Quillmere.Core;

public sealed class GameManager : Behaviour
{
    public bool isPause;

    protected override void OnStart() => Analytics.Client.Initialize();

    public void SetPause(bool isPause)
    {
        this.isPause = isPause;
        Time.timeScale = isPause ? 0f : 1f;
    }
}
