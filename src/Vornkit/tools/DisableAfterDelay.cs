// Switches its object off a while after the component first starts. The wait is scaled game time, so a
// paused game keeps the object on; it runs once per component life (re-enabling does not restart it), and
// deactivating the object during the wait abandons it.
using System.Collections;
using Engine;

namespace Quillmere.Tools;

public sealed class DisableAfterDelay : Behaviour
{
    /// <summary>Seconds of scaled time from the first start until the object is deactivated.</summary>
    public float delay = 1f;

    protected override void OnStart() => StartRoutine(Co_Disable());

    IEnumerator Co_Disable()
    {
        // A wait always lasts at least until the next frame, so a delay of 0 never disables in the start frame.
        yield return Wait.Seconds(delay);
        gameObject.SetActive(false);
    }
}
