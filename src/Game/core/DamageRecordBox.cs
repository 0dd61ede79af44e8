// DamageRecordBox: the boxed copy of a damage record that OnDamage hands its listeners, kept by whatever
// deals the hits (a bullet, an orbiting weapon, a kamikaze), so that repeated equal hits box once.
// Contract: For(record) gives an IDamage holding a copy of record; for a record equal to one of the last
// few it was given it gives that record's box again. Key decision: a box is never written after it was
// handed out; a record that differs gets a new box. A listener that keeps an earlier hit's record
// therefore never sees it change under a later hit, and two hits share a box only when their records are
// equal field by field, which a listener cannot tell from two copies (a boxed record has no operation to
// change it through).
namespace Quillmere.Core;

public sealed class DamageRecordBox<T> where T : struct, IDamage, IEquatable<T>
{
    // A few recent boxes, not one: a pooled bullet flies for the left hand, then the right, and so on.
    const int Slots = 4;
    readonly IDamage?[] boxes = new IDamage?[Slots];
    readonly T[] values = new T[Slots];
    int next;

    public IDamage For(in T record)
    {
        for (var i = 0; i < Slots; i++)
            if (boxes[i] is { } kept && values[i].Equals(record)) return kept;
        var box = (IDamage)record;
        values[next] = record;
        boxes[next] = box;
        next = (next + 1) % Slots;
        return box;
    }
}
