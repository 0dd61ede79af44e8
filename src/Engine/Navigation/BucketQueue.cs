// BucketQueue: the priority queue of a distance-field build (Dial's algorithm). Step costs are small integers,
// so every key waiting in the queue lies within one largest step of the key being settled; sixteen buckets,
// one per key modulo 16, then order them without comparisons. An entry whose cell has since been reached
// more cheaply is skipped when it comes up. Bucket storage grows to its peak once and is reused after.
namespace Engine.Navigation;

internal sealed class BucketQueue
{
    const int Buckets = 16; // more than the largest step cost, so live keys never share a bucket
    readonly int[][] entries = new int[Buckets][];
    readonly int[] counts = new int[Buckets];
    int current;
    int total;

    public BucketQueue()
    {
        for (var b = 0; b < Buckets; b++) entries[b] = new int[64];
    }

    public void Clear()
    {
        Array.Clear(counts);
        current = 0;
        total = 0;
    }

    public void Push(int cell, int key)
    {
        var b = key & (Buckets - 1);
        ref var bucket = ref entries[b];
        if (counts[b] == bucket.Length) Array.Resize(ref bucket, bucket.Length * 2);
        bucket[counts[b]++] = cell;
        total++;
    }

    /// <summary>The next cell in order of <paramref name="cost"/>, skipping entries a cheaper way made stale.</summary>
    public bool TryPop(int[] cost, out int cell)
    {
        while (total > 0)
        {
            var b = current & (Buckets - 1);
            if (counts[b] == 0)
            {
                current++;
                continue;
            }
            cell = entries[b][--counts[b]];
            total--;
            if (cost[cell] == current) return true;
        }
        cell = -1;
        return false;
    }
}
