// List helpers. Shuffle draws from one generator shared by every call, seeded from the clock when the
// class is first used; pass a generator of your own (a world's, a seeded one) for a run that must replay.
using Engine;

namespace Quillmere.Tools;

public static class ListExt
{
    static readonly RandomService rng;

    static ListExt() => rng = new RandomService(Environment.TickCount);

    /// <summary>Fisher–Yates from the end, in place, with the shared generator.</summary>
    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, rng);

    /// <summary>Fisher–Yates from the end, in place; lists of 0 or 1 elements draw nothing.</summary>
    public static void Shuffle<T>(this IList<T> list, RandomService generator)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = generator.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>A new list of the first occurrence of each value, in input order; the input is unchanged.</summary>
    public static List<T> RemoveDuplicates<T>(this IList<T> items)
    {
        var result = new List<T>();
        var seen = new HashSet<T>();
        for (int i = 0; i < items.Count; i++)
            if (seen.Add(items[i])) result.Add(items[i]);
        return result;
    }
}
