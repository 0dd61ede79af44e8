using System.Numerics;
using Engine.Mathematics;
using Engine.UI;
using static Engine.UI.UI;

namespace Engine.Tests.UserInterface;

// The default metrics: every character is half the font size wide, lines are 1.2 sizes tall.
public class TextLayoutTests
{
    static Text Label(UITestWorld w, string text, float width, float height, bool rich = false)
    {
        var rt = UITestWorld.Box("label", w.Root, 0, 0, width, height);
        var label = rich ? rt.gameObject.AddComponent<RichText>() : rt.gameObject.AddComponent<Text>();
        label.fontSize = 10;
        label.text = text;
        return label;
    }

    /// <summary>
    /// A line can consist of several runs when styles change within it, so runs are grouped by line
    /// number before their text is joined.
    /// </summary>
    static string[] Lines(Text label) => label.glyphRuns.GroupBy(r => r.line).Select(g => string.Concat(g.Select(r => r.ToString()))).ToArray();

    [Fact]
    public void Words_wrap_at_the_width_and_newlines_always_break()
    {
        var w = new UITestWorld();
        var label = Label(w, "one two three four\nfive", 50, 100); // 10 characters per line
        // "one two three" would need 13 characters, so the line breaks after "two". The space at
        // the break belongs to neither line.
        Assert.Equal(new[] { "one two", "three four", "five" }, Lines(label));
        // Preferred width ignores the wrapping, 18 * 5 = 90, while preferred height counts the
        // three wrapped lines, 3 * 12 = 36.
        Assert.Equal(90, label.preferredWidth); // "one two three four" unwrapped
        Assert.Equal(36, label.preferredHeight, 3);
    }

    [Fact]
    public void A_word_longer_than_a_line_is_broken_between_characters()
    {
        var w = new UITestWorld();
        var label = Label(w, "ab abcdefghijkl", 25, 100); // 5 characters per line
        // The long word starts on a line of its own instead of filling the room beside "ab", and
        // is then cut every 5 characters.
        Assert.Equal(new[] { "ab", "abcde", "fghij", "kl" }, Lines(label));
    }

    /// <summary>
    /// The expected y is the bottom of the line: 100 - 12 = 88 at the top and (100 - 12) / 2 = 44
    /// in the middle. Across, the free room is 100 - 20 = 80.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 88f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 44f)]
    [InlineData(TextAnchor.LowerRight, 80f, 0f)]
    public void Alignment_places_the_lines_in_the_rectangle(TextAnchor alignment, float x, float y)
    {
        var w = new UITestWorld();
        var label = Label(w, "abcd", 100, 100); // 20 wide, 12 tall; the rect spans 0..100 in local space
        // Run positions are relative to the pivot, so it goes to the lower-left corner to make
        // them count from 0.
        label.rectTransform.pivot = Vector2.Zero;
        label.alignment = alignment;
        var run = Assert.Single(label.glyphRuns);
        Assert.Equal(x, run.position.X, 3);
        Assert.Equal(y, run.position.Y, 3);
    }

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        var w = new UITestWorld();
        var label = Label(w, "a\nb\nc", 100, 25); // two lines of 12 fit
        // The third line would need 36 of the 25 units and is left out whole.
        Assert.Equal(new[] { "a", "b" }, Lines(label));
        label.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(new[] { "a", "b", "c" }, Lines(label));
    }

    [Fact]
    public void Rich_runs_keep_their_style_and_lines_grow_with_their_largest_size()
    {
        var w = new UITestWorld();
        var label = Label(w, "LEVEL <size=20><color=red>2</color></size>", 200, 100, rich: true);
        label.color = Color.white;
        var runs = label.glyphRuns;
        // Size and colour wrap the same text, so the two tags give one run and not two.
        Assert.Equal(2, runs.Count);
        Assert.Equal("LEVEL ", runs[0].ToString());
        Assert.Equal(("2", 20f, Color.red), (runs[1].ToString(), runs[1].fontSize, runs[1].color));
        // "LEVEL " with its trailing space is six characters of 5 units.
        Assert.Equal(30f, runs[1].position.X - runs[0].position.X, 3);
        // The size-10 run reports the height of its line, 20 * 1.2 = 24, and not its own 12.
        Assert.Equal(24f, runs[0].height, 3); // the line is as tall as its size-20 run
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var w = new UITestWorld();
        var label = Label(w, "abcdefghij", 100, 100);
        // Without wrapping the word stays on one line and the width sets the limit. Broken over
        // two lines, it would also fit at larger sizes.
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 4;
        label.resizeTextMaxSize = 60;
        Assert.Equal(20f, label.fontSizeUsed); // 10 characters of half the size fill 100
    }

    [Fact]
    public void A_label_without_a_font_uses_the_world_default_and_relayouts_only_on_change()
    {
        var w = new UITestWorld();
        var label = Label(w, "abc", 100, 100);
        Assert.Same(Font.Default, label.fontUsed);
        var wide = new Font("Wide", new FixedWidthFontMetrics(1f, 1f));
        w.World.GetSystem<UISystem>().defaultFont = wide;
        // The label has no font of its own, so the new default reaches it at the next read: three
        // characters of 10 units each.
        Assert.Equal(30f, label.glyphRuns[0].width);

        // Taken after the font change, so that the cached layout is the current one. Reading the
        // runs again must return the same object and leave the version alone.
        var layout = label.GetLayout();
        var version = label.version;
        _ = label.glyphRuns;
        Assert.Same(layout, label.GetLayout());
        Assert.Equal(version, label.version);
        label.text = null!;
        // Null text counts as empty: it yields no runs and does not throw.
        Assert.Empty(label.glyphRuns);
    }
}
