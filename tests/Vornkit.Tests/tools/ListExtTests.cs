/*
 * Checks an in-place shuffle and an order-keeping removal of duplicates. The shuffle tests pass in
 * a seeded generator where the draws themselves matter, which makes them repeatable, and use the
 * shared one only to check that no element is lost.
 */
using Engine;
using Quillmere.Tools;

namespace Vornkit.Tests.Tools;

public class ListExtTests
{
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    public void Shuffle_leaves_short_lists_alone_and_draws_nothing(int[] items)
    {
        var list = items.ToList();
        var generator = new RandomService(42);

        list.Shuffle(generator);

        Assert.Equal(items, list);
        // A fresh generator with the same seed gives the same next number only if the shuffle took
        // none.
        Assert.Equal(new RandomService(42).NextUInt(), generator.NextUInt());
    }

    [Fact]
    public void Shuffle_reaches_every_order_evenly_including_the_original()
    {
        // Drawing k below n (not n - 1) is what lets an element stay put; a slip there loses whole orders.
        var generator = new RandomService(7);
        var counts = new Dictionary<string, int>();
        const int runs = 6000;
        for (var i = 0; i < runs; i++)
        {
            var list = new List<char> { 'a', 'b', 'c' };
            list.Shuffle(generator);
            var key = new string(list.ToArray());
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        // Three elements have 3 x 2 x 1 = 6 orders, so 6000 runs give about 1000 each. The limits
        // leave 150 either way for chance, and the fixed seed keeps the counts the same on each
        // run.
        Assert.Equal(6, counts.Count);
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void Shuffle_with_the_shared_generator_keeps_the_elements()
    {
        var list = Enumerable.Range(0, 50).ToList();
        list.Shuffle();
        // Sorting a copy removes the effect of the order, so this compares contents only and holds
        // for any shuffle.
        Assert.Equal(Enumerable.Range(0, 50), list.Order());
    }

    [Fact]
    public void RemoveDuplicates_keeps_first_occurrences_in_order_and_leaves_the_input()
    {
        int[] input = [3, 1, 3, 2, 1];
        Assert.Equal([3, 1, 2], input.RemoveDuplicates());
        Assert.Equal([3, 1, 3, 2, 1], input);

        string?[] words = ["a", null, "a", null, "b"];
        // Null counts as a value like the others: the first one is kept in its place and the
        // second dropped.
        Assert.Equal(["a", null, "b"], words.RemoveDuplicates());
    }
}
