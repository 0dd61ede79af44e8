/*
 * Pins down how tag names become TagMask flags and how a set of flags is tested for containment.
 */
using Quillmere.Core;

namespace Game.Tests.Core;

public class TagTests
{
    /// <summary>
    /// Matching is case-sensitive, so "enemy" gives None, as do unknown, empty and null names; none
    /// of them throws.
    /// </summary>
    [Theory]
    [InlineData("Damageable", TagMask.Damageable)]
    [InlineData("Enemy", TagMask.Enemy)]
    [InlineData("Player", TagMask.Player)]
    [InlineData("Obstacle", TagMask.Obstacle)]
    [InlineData("enemy", TagMask.None)]
    [InlineData("Untagged", TagMask.None)]
    [InlineData("", TagMask.None)]
    [InlineData(null, TagMask.None)]
    public void Tag_names_map_exactly_to_their_flag(string? tag, TagMask expected) => Assert.Equal(expected, Tag.GetTagMask(tag));

    /// <summary>
    /// None has no bits, so any set contains it, whereas an empty set does not contain Player.
    /// </summary>
    [Theory]
    [InlineData(TagMask.Player | TagMask.Enemy, TagMask.Enemy, true)]
    [InlineData(TagMask.Player | TagMask.Enemy, TagMask.Player, true)]
    [InlineData(TagMask.Player | TagMask.Enemy, TagMask.Obstacle, false)]
    [InlineData(TagMask.None, TagMask.None, true)]       // an unknown tag passes even an empty set
    [InlineData(TagMask.Player, TagMask.None, true)]
    [InlineData(TagMask.None, TagMask.Player, false)]
    public void A_set_contains_a_flag_when_all_its_bits_are_in_it(TagMask set, TagMask flag, bool contains) =>
        Assert.Equal(contains, set.Contains(flag));
}
