// ContactTable: the overlapping pairs, each stored once in a slot. A step finds last step's pair of two colliders
// by their instance ids in an open-addressed table of dense arrays, so the hot path of a step reads no collider
// object; each collider also heads a list of its pairs linked through the slots, so one that leaves drops its
// own pairs without a search of the whole table.
// Key decision: slots are reused through a free list and carry a generation, so an event queued for a pair
// can tell whether its slot still holds that pair; arrays only grow, and only when the number of pairs passes its
// highest so far, so a step that stays within earlier counts allocates nothing (a collider needs no list of its own).
namespace Engine.Physics;

internal sealed class ContactTable
{
    const int InitialSlots = 64;

    ContactPair[] slots = new ContactPair[InitialSlots];
    // Per slot, read by the step for every pair it finds again: its key, stamp and kind side by side, so checking a
    // slot a caller remembers (see Find's hint) costs one line and no look in the hash.
    SlotMark[] marks = new SlotMark[InitialSlots];
    // Each slot has two ends (2 * slot for A, 2 * slot + 1 for B), linked into their collider's list of pairs.
    int[] nextEnd = new int[2 * InitialSlots];
    int[] previousEnd = new int[2 * InitialSlots];
    int[] live = new int[InitialSlots];
    int[] livePosition = new int[InitialSlots];
    int[] free = new int[InitialSlots];
    // The live pairs whose enter is not delivered yet (most steps, the few added), each with its place in the list.
    int[] unreported = new int[InitialSlots];
    int[] unreportedAt = new int[InitialSlots];
    int[] order = new int[InitialSlots];
    ulong[] places = new ulong[InitialSlots / 64];
    int unreportedCount;
    int liveCount;
    int freeCount;
    int used;

    // Open addressing with linear probing over twice the slots (at most half full); key 0 is an empty cell. A cell
    // holds its key and its slot together, so a lookup reads one line, not one per array.
    HashCell[] hash = new HashCell[2 * InitialSlots];
    int hashMask = 2 * InitialSlots - 1;
    int hashShift = 64 - 7;

    public int Count => liveCount;

    /// <summary>Step stamp: pairs found in the current step carry it.</summary>
    public int Stamp { get; private set; }

    public void BeginStep() => Stamp++;

    public ref ContactPair this[int slot] => ref slots[slot];

    /// <summary>The slot of the i-th live pair (0..Count-1); removing a pair moves the last one into its place.</summary>
    public int LiveAt(int i) => live[i];

    public bool SeenThisStep(int slot) => marks[slot].Seen == Stamp;

    public void MarkSeen(int slot) => marks[slot].Seen = Stamp;

    public bool IsTrigger(int slot) => marks[slot].Trigger;

    /// <summary>
    /// The slot holding the pair of the colliders with these instance ids, or -1. <paramref name="hint"/> is a slot
    /// the caller found or added this pair in before (any value will do): when it still holds the pair, the hash is
    /// not read.
    /// </summary>
    public int Find(int idA, int idB, int hint = -1)
    {
        var key = KeyOf(idA, idB);
        if ((uint)hint < (uint)used && marks[hint].Key == key) return hint;
        for (var h = Home(key); ; h = (h + 1) & hashMask)
        {
            ref readonly var cell = ref hash[h];
            if (cell.Key == key) return cell.Slot;
            if (cell.Key == 0) return -1;
        }
    }

    /// <summary>Whether slot still holds the pair it held at generation.</summary>
    public bool Holds(int slot, int generation) =>
        slot >= 0 && slot < used && slots[slot].Generation == generation && slots[slot].A is not null;

    /// <summary>
    /// Adds a pair (A the collider with the lower instance id) found in the current step; the caller passes the two
    /// colliders' instance ids, which it holds already, so the colliders are touched only to link the pair.
    /// </summary>
    public int Add(in ContactPair pair, int idA, int idB)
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
        var key = KeyOf(idA, idB);
        marks[slot] = new SlotMark { Key = key, Seen = Stamp, Trigger = pair.Trigger };
        Insert(key, slot);
        livePosition[slot] = liveCount;
        live[liveCount++] = slot;
        if (!pair.Reported)
        {
            unreportedAt[slot] = unreportedCount;
            unreported[unreportedCount++] = slot;
        }
        Attach(pair.A, 2 * slot);
        Attach(pair.B, 2 * slot + 1);
        return slot;
    }

    public void Remove(int slot)
    {
        if (!slots[slot].Reported) Unlist(slot);
        ref var p = ref slots[slot];
        Detach(p.A, 2 * slot);
        Detach(p.B, 2 * slot + 1);
        Erase(marks[slot].Key);
        marks[slot].Key = 0;
        var at = livePosition[slot];
        var last = live[--liveCount];
        live[at] = last;
        livePosition[last] = at;
        var generation = p.Generation;
        p = default;
        p.Generation = generation;
        free[freeCount++] = slot; // sized with the slots, so a fall from a peak needs no room
    }

    /// <summary>Notes that the pair's enter was delivered (an exit is owed now).</summary>
    public void MarkReported(int slot)
    {
        if (slots[slot].Reported) return;
        slots[slot].Reported = true;
        Unlist(slot);
    }

    void Unlist(int slot)
    {
        var at = unreportedAt[slot];
        var last = unreported[--unreportedCount];
        unreported[at] = last;
        unreportedAt[last] = at;
    }

    /// <summary>
    /// The slots of the live pairs whose enter is not delivered, in the order of <see cref="LiveAt"/> (the same
    /// as walking every live pair and taking those not reported); valid until the table next changes.
    /// </summary>
    public ReadOnlySpan<int> UnreportedInLiveOrder()
    {
        // Their places marked in a bit set and read back in increasing order: no sort, and no read of the pairs.
        for (var k = 0; k < unreportedCount; k++)
        {
            var at = livePosition[unreported[k]];
            places[at >> 6] |= 1UL << at;
        }
        var n = 0;
        var words = (liveCount + 63) >> 6;
        for (var w = 0; w < words; w++)
        {
            for (var bits = places[w]; bits != 0; bits &= bits - 1)
                order[n++] = live[(w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits)];
            places[w] = 0;
        }
        return order.AsSpan(0, n);
    }

    /// <summary>The slot of the collider's most recently added pair (it must have one).</summary>
    public static int FirstPairOf(Collider c) => c.firstPairEnd >> 1;

    void Attach(Collider c, int end)
    {
        var head = c.firstPairEnd;
        nextEnd[end] = head;
        previousEnd[end] = -1;
        if (head >= 0) previousEnd[head] = end;
        c.firstPairEnd = end;
        c.contactCount++;
    }

    void Detach(Collider c, int end)
    {
        int before = previousEnd[end], after = nextEnd[end];
        if (before >= 0) nextEnd[before] = after;
        else c.firstPairEnd = after;
        if (after >= 0) previousEnd[after] = before;
        c.contactCount--;
    }

    static ulong KeyOf(int idA, int idB)
    {
        if (idA > idB) (idA, idB) = (idB, idA);
        return ((ulong)(uint)idA << 32) | (uint)idB; // never 0: the two ids differ
    }

    int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> hashShift);

    void Insert(ulong key, int slot)
    {
        var h = Home(key);
        while (hash[h].Key != 0) h = (h + 1) & hashMask;
        hash[h] = new HashCell { Key = key, Slot = slot };
    }

    /// <summary>Removes a key and moves later keys of its run back, so lookups never need markers for removed keys.</summary>
    void Erase(ulong key)
    {
        var hole = Home(key);
        while (hash[hole].Key != key) hole = (hole + 1) & hashMask;
        var next = hole;
        while (true)
        {
            hash[hole].Key = 0;
            while (true)
            {
                next = (next + 1) & hashMask;
                var k = hash[next].Key;
                if (k == 0) return;
                // A key may fill the hole unless its home lies cyclically after the hole, up to where it sits.
                var home = Home(k);
                var staysPut = hole <= next ? hole < home && home <= next : hole < home || home <= next;
                if (!staysPut) break;
            }
            hash[hole] = hash[next];
            hole = next;
        }
    }

    void Grow()
    {
        var size = slots.Length * 2;
        Array.Resize(ref slots, size);
        Array.Resize(ref marks, size);
        Array.Resize(ref nextEnd, 2 * size);
        Array.Resize(ref previousEnd, 2 * size);
        Array.Resize(ref live, size);
        Array.Resize(ref livePosition, size);
        Array.Resize(ref free, size);
        Array.Resize(ref unreported, size);
        Array.Resize(ref unreportedAt, size);
        Array.Resize(ref order, size);
        Array.Resize(ref places, size / 64);
        hash = new HashCell[2 * size];
        hashMask = 2 * size - 1;
        hashShift = 64 - System.Numerics.BitOperations.Log2((uint)(2 * size));
        for (var k = 0; k < liveCount; k++) Insert(marks[live[k]].Key, live[k]);
    }

    struct SlotMark
    {
        /// <summary>The pair's key (see KeyOf); 0 while the slot is free.</summary>
        public ulong Key;
        public int Seen;
        public bool Trigger;
    }

    struct HashCell
    {
        public ulong Key;
        public int Slot;
    }
}
