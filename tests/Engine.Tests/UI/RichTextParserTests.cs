/*
 * Checks how the rich text parser splits marked-up text into styled runs and what it does with
 * tags it cannot use. Parse turns the parser's runs into plain tuples so that text and style can
 * be compared together, while the tests of malformed and too deeply nested tags look only at the
 * visible text. The common rule is that a rejected tag stays in the text and is neither dropped
 * nor reported as an exception.
 */
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UserInterface;

public class RichTextParserTests
{
    /// <summary>
    /// The style for text outside tags. Expected rows repeat its white, normal, size 20 wherever no
    /// tag overrides them.
    /// </summary>
    static readonly TextRun Base = new(0, 0, FontStyle.Normal, Color.white, 20f);

    static List<(string text, FontStyle style, Color color, float size)> Parse(string source)
    {
        var runs = new List<TextRun>();
        RichTextParser.Parse(source, Base, runs);
        // A run holds a start and a length within the source, not its own text, so the substring
        // must be cut from the very string that was parsed.
        return runs.Select(r => (source.Substring(r.start, r.length), r.style, r.color, r.fontSize)).ToList();
    }

    [Fact]
    public void Tags_nest_into_styled_runs()
    {
        var runs = Parse("LEVEL <b>2</b> of <color=#FF0000>red <size=40><i>big</i></size></color>!");
        // Inner tags change only their own property: "big" takes size and italics but stays red.
        // The three closing tags in a row leave no empty runs behind, and "!" is back to the base
        // style.
        Assert.Equal(new (string, FontStyle, Color, float)[]
        {
            ("LEVEL ", FontStyle.Normal, Color.white, 20f),
            ("2", FontStyle.Bold, Color.white, 20f),
            (" of ", FontStyle.Normal, Color.white, 20f),
            ("red ", FontStyle.Normal, Color.red, 20f),
            ("big", FontStyle.Italic, Color.red, 40f),
            ("!", FontStyle.Normal, Color.white, 20f),
        }, runs);
    }

    /// <summary>
    /// Eight hex digits carry alpha last, 80 being 128. Six digits mean fully opaque. Quotes and
    /// letter case make no difference.
    /// </summary>
    public static TheoryData<string, Color> Colors => new()
    {
        { "<color=#00FF0080>x</color>", new Color32(0, 255, 0, 128) },
        { "<color=\"#0000FF\">x</color>", Color.blue },
        { "<color=yellow>x</color>", Color.yellow },
        { "<COLOR=Orange>x</COLOR>", new Color32(255, 165, 0, 255) },
    };

    [Theory, MemberData(nameof(Colors))]
    public void Colours_by_hex_with_alpha_or_by_name(string source, Color expected)
    {
        var run = Assert.Single(Parse(source));
        Assert.Equal("x", run.text);
        Assert.Equal(expected, run.color);
    }

    [Theory]
    [InlineData("a <u>b</u> c")]                 // unknown tag
    [InlineData("a <color=#12345>b</color>")]    // bad hex length (and the closing tag has nothing open)
    [InlineData("a <color=nocolour>b")]          // unknown colour name
    [InlineData("a <size=-3>b")]                 // size must be positive
    [InlineData("a <size=big>b")]
    [InlineData("a </b> b")]                     // closing what was never opened
    [InlineData("a < b and c > d")]              // comparison signs, not a tag
    [InlineData("a <b")]                         // no closing '>'
    [InlineData("5 <<b>")]                       // the second '<' starts the only real tag
    public void Malformed_tags_are_shown_as_written(string source)
    {
        var visible = RichTextParser.GetVisibleText(source);
        // In this one row the tag is real and disappears, leaving the first '<' as text. The other
        // rows must come back unchanged.
        var expected = source == "5 <<b>" ? "5 <" : source;
        Assert.Equal(expected, visible);
    }

    [Fact]
    public void Unclosed_tags_run_to_the_end_and_deep_nesting_degrades_to_text()
    {
        var runs = Parse("plain <b>bold to the end");
        Assert.Equal(("bold to the end", FontStyle.Bold, Color.white, 20f), runs[^1]);

        var deep = string.Concat(Enumerable.Repeat("<b>", 17)) + "x";
        // Of the 17 opening tags 16 are accepted, and the one beyond that depth is shown as
        // written.
        Assert.Equal("<b>x", RichTextParser.GetVisibleText(deep));
    }
}
