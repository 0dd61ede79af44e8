// ContactTable: the overlapping pairs, each stored once in a slot and listed on both of its colliders, so a
// step finds last step's pair of two colliders by looking through the few pairs of one of them, and a
// collider that leaves drops its own pairs without a search of the whole table.
// Key decision: slots are reused through a free list and carry a generation, so an event queued for a pair
// can tell whether its slot still holds that pair; arrays only grow, and only when the number of pairs passes its
// highest so far, so a step that stays within earlier counts allocates nothing.
namespace Engine.Physics;

internal sealed class ContactTable
{
    ContactPair[] slots = new ContactPair[64];
    int[] live = new int[64];
    int[] livePosition = new int[64];
    int[] free = new int[64];
    int liveCount;
    int freeCount;
    int used;

    public int Count => liveCount;

    /// <summary>Step stamp: pairs found in the current step carry it.</summary>
    public int Stamp { get; private set; }

    public void BeginStep() => Stamp++;

    public ref ContactPair this[int slot] => ref slots[slot];

    /// <summary>The slot of the i-th live pair (0..Count-1); removing a pair moves the last one into its place.</summary>
    public int LiveAt(int i) => live[i];

    /// <summary>The slot holding the pair of a and b, or -1.</summary>
    public int Find(Collider a, Collider b)
    {
        var (from, other) = a.contactCount <= b.contactCount ? (a, b) : (b, a);
        var list = from.pairSlots;
        for (var k = 0; k < from.contactCount; k++)
        {
            ref readonly var p = ref slots[list![k]];
            if (ReferenceEquals(p.A, other) || ReferenceEquals(p.B, other)) return list[k];
        }
        return -1;
    }

    /// <summary>Whether slot still holds the pair it held at generation.</summary>
    public bool Holds(int slot, int generation) =>
        slot >= 0 && slot < used && slots[slot].Generation == generation && slots[slot].A is not null;

    public int Add(in ContactPair pair)
    {
        int slot;
        if (freeCount > 0) slot = free[--freeCount];
        else
        {
            if (used == slots.Length) Grow();
            slot = used++;
        }
        var generation = slots[slot].Generation + 1;
        slots[slot] = pair;
        slots[slot].Generation = generation;
        livePosition[slot] = liveCount;
        live[liveCount++] = slot;
        Attach(pair.A, slot);
        Attach(pair.B, slot);
        return slot;
    }

    public void Remove(int slot)
    {
        ref var p = ref slots[slot];
        Detach(p.A, slot);
        Detach(p.B, slot);
        var at = livePosition[slot];
        var last = live[--liveCount];
        live[at] = last;
        livePosition[last] = at;
        var generation = p.Generation;
        p = default;
        p.Generation = generation;
        free[freeCount++] = slot; // sized with the slots, so a fall from a peak needs no room
    }

    static void Attach(Collider c, int slot)
    {
        c.pairSlots ??= new int[16]; // enough for a crowded collider, so growing is rare
        if (c.contactCount == c.pairSlots.Length) Array.Resize(ref c.pairSlots, c.pairSlots.Length * 2);
        c.pairSlots[c.contactCount++] = slot;
    }

    static void Detach(Collider c, int slot)
    {
        var list = c.pairSlots!;
        for (var k = 0; k < c.contactCount; k++)
        {
            if (list[k] != slot) continue;
            list[k] = list[--c.contactCount];
            return;
        }
    }

    void Grow()
    {
        var size = slots.Length * 2;
        Array.Resize(ref slots, size);
        Array.Resize(ref live, size);
        Array.Resize(ref livePosition, size);
        Array.Resize(ref free, size);
    }
}
