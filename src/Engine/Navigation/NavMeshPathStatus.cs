namespace Engine.Navigation;

/// <summary>How far a path gets: all the way, only to the reachable point nearest the target, or nowhere.</summary>
public enum NavMeshPathStatus
{
    PathComplete = 0,
    PathPartial = 1,
    PathInvalid = 2,
}
