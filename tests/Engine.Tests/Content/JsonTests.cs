/*
 * Checks the Json helper's text format and how it reports failure. Saved covers a number, an enum,
 * a list and a field marked NonSerialized, while Node supplies a value that can't be written.
 * Reading failures give the type's default with a warning, and writing failures give null with an
 * error, so callers get a result to test and not an exception.
 */
using Engine.Content;

namespace Engine.Tests.Content;

// Log sinks are process-wide and adding one races with removing another, so the classes that
// capture the log take turns.
[Collection("Engine log")]
public sealed class JsonTests
{
    /// <summary>
    /// On is 3 and not 1, so a writer that used the member's position instead of its value would be
    /// caught.
    /// </summary>
    public enum Mode { Off = 0, On = 3 }

    public sealed class Saved
    {
        public int currentLevelId = 1;
        public Mode mode;
        public List<string> names = [];
        /// <summary>
        /// Starts at 99 while the tests write 5. Reading back 99 shows that the field was neither
        /// written nor reset to zero.
        /// </summary>
        [NonSerialized] public int cached = 99;
    }

    [Fact]
    public void Fields_are_written_as_named_with_enums_as_numbers_and_runtime_fields_left_out()
    {
        var json = Json.ToJson(new Saved { currentLevelId = 2, mode = Mode.On, names = ["a"], cached = 5 });

        Assert.Equal("""{"currentLevelId":2,"mode":3,"names":["a"]}""", json);
    }

    [Fact]
    public void Round_trip_keeps_the_values_and_leaves_runtime_fields_at_their_constructed_value()
    {
        var back = Json.FromJson<Saved>(Json.ToJson(new Saved { currentLevelId = 7, mode = Mode.On, names = ["x", "y"], cached = 5 }, pretty: true));

        Assert.NotNull(back);
        Assert.Equal((7, Mode.On, 99), (back.currentLevelId, back.mode, back.cached));
        Assert.Equal(["x", "y"], back.names);
    }

    /// <summary>
    /// Covers blank text, cut-off text, an array where an object is expected, and members of the
    /// wrong kind: text or a fraction for an int, and a name for an enum that is stored as a
    /// number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("[1]")]
    [InlineData("{\"currentLevelId\":\"two\"}")]
    [InlineData("{\"currentLevelId\":1.5}")]
    [InlineData("{\"mode\":\"On\"}")]
    public void Bad_input_gives_default_and_a_warning(string json)
    {
        using var log = new LogCapture();

        Assert.Null(Json.FromJson<Saved>(json));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Json: could not read Saved"));
        Assert.False(Json.TryFromJson<Saved>(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Value_types_fall_back_to_their_default()
    {
        // Zero is also a valid value, so FromJson alone can't tell failure from a stored 0;
        // TryFromJson can.
        Assert.Equal(0, Json.FromJson<int>("not a number"));
        Assert.True(Json.TryFromJson<int>("12", out var twelve));
        Assert.Equal(12, twelve);
    }

    public sealed class Node
    {
        public Node? next;
    }

    [Fact]
    public void A_value_that_cannot_be_written_gives_null_and_an_error_rather_than_an_empty_text()
    {
        var node = new Node();
        // The node points to itself, so writing it out would never end.
        node.next = node;
        using var log = new LogCapture();

        Assert.Null(Json.ToJson(node));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Json: could not write Node"));
        // A null value is written as the JSON text "null", which keeps it apart from the null
        // reference that signals failure.
        Assert.Equal("null", Json.ToJson(null));
    }
}
