// MoveToPlayerAction: chases the factory's player with the navigation agent; with no player alive the
// agent keeps its last destination. The speed is the wave spawner's to set.
using Engine;
using Engine.Navigation;

namespace Quillmere.Core;

public sealed class MoveToPlayerAction : Behaviour
{
    public CharacterFactory? factory;
    public NavMeshAgent? navMeshAgent;

    public void Construct(CharacterFactory factory) => this.factory = factory;

    protected override void OnStart() => navMeshAgent = GetComponent<NavMeshAgent>();

    protected override void OnUpdate()
    {
        var player = factory?.Player;
        if (!player.IsAlive() || navMeshAgent is null) return;
        navMeshAgent.destination = player!.transform.position;
    }
}
