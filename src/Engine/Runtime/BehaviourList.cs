// An ordered list of behaviours for one per-frame stage. Removal leaves a hole that is compacted after the
// stage has run, so removing or adding during iteration is safe and allocation-free once grown; additions
// during a pass are run from the next pass on.
namespace Engine;

internal sealed class BehaviourList
{
    Behaviour?[] items = new Behaviour?[64];
    int count;
    int holes;

    public delegate ref int SlotOf(Behaviour b);

    readonly SlotOf slotOf;

    public BehaviourList(SlotOf slotOf) => this.slotOf = slotOf;

    /// <summary>Slots in use, holes included (the bound of a pass).</summary>
    public int Count => count;

    /// <summary>Behaviours in the list, holes left out.</summary>
    public int LiveCount => count - holes;

    public void Add(Behaviour b)
    {
        ref var slot = ref slotOf(b);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        slot = count++;
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref slotOf(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    public Behaviour? this[int index] => items[index];

    public void Compact()
    {
        if (holes == 0) return;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var b = items[read];
            if (b is null) continue;
            items[write] = b;
            slotOf(b) = write;
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
