/*
 * Turns physics callbacks into short strings in one list, so that tests can compare receivers and
 * order at once. On attaches a recorder, and OnEnter lets a test act from inside an enter
 * callback.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Writes every contact callback of its object to a shared journal: "self+other" enter, "self-other" exit,
/// "self*other" collision enter, "self/other" collision exit.</summary>
internal sealed class ContactLog : Behaviour
{
    [NonSerialized] public List<string>? Journal;
    [NonSerialized] public Action<ContactLog, Collider>? OnEnter;
    [NonSerialized] public Collision LastCollision;

    protected override void OnTriggerEnter(Collider other)
    {
        // The line is written before the handler runs, so it remains even if the handler throws or
        // switches the object off.
        Journal?.Add($"{name}+{other.name}");
        OnEnter?.Invoke(this, other);
    }

    protected override void OnTriggerExit(Collider other) => Journal?.Add($"{name}-{other.name}");

    protected override void OnCollisionEnter(Collision collision)
    {
        LastCollision = collision;
        Journal?.Add($"{name}*{collision.gameObject.name}");
        OnEnter?.Invoke(this, collision.collider);
    }

    protected override void OnCollisionExit(Collision collision) => Journal?.Add($"{name}/{collision.gameObject.name}");

    public static ContactLog On(Component c, List<string> journal)
    {
        // Each call adds another component, so an object logged twice writes each event twice.
        var log = c.gameObject.AddComponent<ContactLog>();
        log.Journal = journal;
        return log;
    }
}
