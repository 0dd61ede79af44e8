// LookAtPlayerNearby: the burgers' binding of CharacterIK: a burger turns toward the player while the player
// is within radius, and lets go (fading out) when it leaves, dies or is removed. It checks a few times a
// second, on a per-burger offset so a crowd spreads the work over frames.
using Engine;

namespace Quillmere.Core;

public sealed class LookAtPlayerNearby : Behaviour
{
    public float radius = 6f;
    public float checkInterval = 0.2f;
    public CharacterIK? characterIK;
    public CharacterFactory? characterFactory;
    [NonSerialized] float untilCheck;
    [NonSerialized] bool looking;
    static int spread;

    public void Construct(CharacterFactory factory) => characterFactory = factory;

    protected override void OnCreate() => characterIK ??= GetComponent<CharacterIK>();

    protected override void OnEnable()
    {
        looking = false;
        // Not from the game's seeded random: looking must not change what a seed plays.
        spread = (spread + 1) % 8;
        untilCheck = checkInterval * spread / 8f;
    }

    protected override void OnUpdate()
    {
        untilCheck -= Time.deltaTime;
        if (untilCheck > 0f) return;
        untilCheck += checkInterval;
        if (characterIK is null) return;

        var player = characterFactory?.Player;
        var near = player.IsAlive() && player!.gameObject.activeInHierarchy
            && (player.transform.position - transform.position).LengthSquared() <= radius * radius;
        if (near && !looking)
        {
            characterIK.StartLookAt(player!.transform);
            looking = true;
        }
        else if (!near && looking)
        {
            characterIK.StopLookAt();
            looking = false;
        }
    }
}
