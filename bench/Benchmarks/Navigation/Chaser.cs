// What the game's enemies do every frame: head for the player's current position.
using Engine;
using Engine.Navigation;

namespace Benchmarks.Navigation;

public sealed class Chaser : Behaviour
{
    public Transform? target;
    NavMeshAgent? agent;

    protected override void OnStart() => agent = GetComponent<NavMeshAgent>();

    protected override void OnUpdate()
    {
        if (target is not null) agent?.SetDestination(target.position);
    }
}
