// BucketQueue: the priority queue of a distance-field build (Dial's algorithm). Step costs are small integers,
// so every key waiting in the queue lies within one largest step of the key being settled; sixteen buckets,
// one per key modulo 16, then order them without comparisons. An entry whose cell has since been reached
// more cheaply is skipped when it comes up. Buckets start at the size a grid's frontier needs and grow only
// past it (a maze); storage is reused after.
namespace Engine.Navigation;

internal sealed class BucketQueue
{
    const int Buckets = 16; // more than the largest step cost, so live keys never share a bucket
    readonly int[][] entries = new int[Buckets][];
    readonly int[] counts = new int[Buckets];
    int current;
    int total;

    /// <summary>
    /// A queue for a grid of <paramref name="cellCount"/> cells. A search's frontier is a ring of about twice the
    /// grid's side spread over the live buckets, so each bucket starts at that size: buckets that grew one by one
    /// as builds reached farther would allocate in the middle of play.
    /// </summary>
    public BucketQueue(int cellCount = 0)
    {
        var size = Math.Max(64, (int)(2 * MathF.Sqrt(Math.Max(0, cellCount))));
        for (var b = 0; b < Buckets; b++) entries[b] = new int[size];
    }

    public bool IsEmpty => total == 0;

    /// <summary>The key being settled: every cell with a lower one has been popped.</summary>
    public int Key => current;

    public void Clear()
    {
        Array.Clear(counts);
        current = 0;
        total = 0;
    }

    public void Push(int cell, int key)
    {
        var b = key & (Buckets - 1);
        var bucket = entries[b];
        var n = counts[b];
        if (n == bucket.Length) entries[b] = bucket = Grow(bucket);
        bucket[n] = cell;
        counts[b] = n + 1;
        total++;
    }

    /// <summary>
    /// The next cell in order of <paramref name="cost"/>, skipping entries a cheaper way made stale; false when
    /// the queue is empty or every key left is above <paramref name="limit"/> (those stay queued).
    /// </summary>
    public bool TryPop(int[] cost, int limit, out int cell)
    {
        while (total > 0 && current <= limit)
        {
            var b = current & (Buckets - 1);
            var n = counts[b];
            if (n == 0)
            {
                current++;
                continue;
            }
            cell = entries[b][--n];
            counts[b] = n;
            total--;
            if (cost[cell] == current) return true;
        }
        cell = -1;
        return false;
    }

    static int[] Grow(int[] bucket)
    {
        Array.Resize(ref bucket, bucket.Length * 2);
        return bucket;
    }
}
