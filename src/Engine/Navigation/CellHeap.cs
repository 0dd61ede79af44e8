// CellHeap: a binary min-heap of cell indices keyed by an integer priority, with decrease-key.
// Sized once per grid; Clear() leaves it ready for the next search without touching every cell.
namespace Engine.Navigation;

internal sealed class CellHeap
{
    readonly int[] items;
    readonly int[] slot;
    readonly int[] priority;
    int count;

    public CellHeap(int cellCount)
    {
        items = new int[cellCount];
        slot = new int[cellCount];
        priority = new int[cellCount];
        Array.Fill(slot, -1);
    }

    public int Count => count;

    public void Clear()
    {
        for (var k = 0; k < count; k++) slot[items[k]] = -1;
        count = 0;
    }

    /// <summary>Adds the cell, or lowers its priority when it is already queued with a higher one.</summary>
    public void Push(int cell, int key)
    {
        var at = slot[cell];
        if (at < 0)
        {
            at = count++;
            items[at] = cell;
            slot[cell] = at;
            priority[cell] = key;
        }
        else if (key < priority[cell])
        {
            priority[cell] = key;
        }
        else return;
        SiftUp(at);
    }

    public int Pop()
    {
        var top = items[0];
        slot[top] = -1;
        count--;
        if (count > 0)
        {
            items[0] = items[count];
            slot[items[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int at)
    {
        var cell = items[at];
        var key = priority[cell];
        while (at > 0)
        {
            var parent = (at - 1) >> 1;
            var p = items[parent];
            if (priority[p] <= key) break;
            items[at] = p;
            slot[p] = at;
            at = parent;
        }
        items[at] = cell;
        slot[cell] = at;
    }

    void SiftDown(int at)
    {
        var cell = items[at];
        var key = priority[cell];
        while (true)
        {
            var child = 2 * at + 1;
            if (child >= count) break;
            if (child + 1 < count && priority[items[child + 1]] < priority[items[child]]) child++;
            var c = items[child];
            if (priority[c] >= key) break;
            items[at] = c;
            slot[c] = at;
            at = child;
        }
        items[at] = cell;
        slot[cell] = at;
    }
}
